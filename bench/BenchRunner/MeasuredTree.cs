namespace BenchRunner;

/// <summary>
/// Which tree a run measured, read when the run starts (a commit made during a long run must not be
/// named for it): the commit, and whether the working tree differed from it, untracked files too
/// (they are built into what is measured); git-ignored output such as bench/results does not count.
/// </summary>
public static class MeasuredTree
{
    public static string Describe(string root)
    {
        var commit = Git(root, "rev-parse", "HEAD");
        if (commit is null)
        {
            return "unknown (not a git checkout)";
        }
        var changes = Git(root, "status", "--porcelain", "--untracked-files=all");
        if (changes is null)
        {
            return $"{commit} (whether it had uncommitted changes is unknown)";
        }
        var changed = changes.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
        return changed == 0 ? commit : $"{commit}-dirty ({changed} file(s) changed or untracked, not committed)";
    }

    private static string? Git(string root, params string[] args)
    {
        try
        {
            var info = ChildProcess.Info("git", args);
            info.WorkingDirectory = root;
            var (code, output, _, _) = ChildProcess.Run(info, TimeSpan.FromSeconds(10));
            return code == 0 ? output.Trim() : null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
