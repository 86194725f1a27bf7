using System.Diagnostics;

namespace EndToEnd;

/// <summary>
/// Runs a program as on a machine without the .NET SDK: in a mount namespace of its own (root on
/// Linux, with util-linux's unshare) the SDK's folder is covered by an empty tmpfs, for that process alone.
/// </summary>
internal static class SdkHider
{
    /// <summary>The folder the running SDK lives in (the test host's dotnet), or null when it is not known.</summary>
    public static string? SdkFolder()
    {
        var candidates = new[] { Environment.GetEnvironmentVariable("DOTNET_HOST_PATH"), Environment.ProcessPath }
            .Concat((Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, "dotnet")));
        foreach (var candidate in candidates)
        {
            if (candidate is null || Path.GetFileName(candidate) != "dotnet" || !File.Exists(candidate))
            {
                continue;
            }
            var real = new FileInfo(candidate).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? candidate;
            return Path.GetDirectoryName(real);
        }
        return null;
    }

    /// <summary>Null when the folder can be hidden here; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "hiding a folder needs Linux mount namespaces";
        }
        if (Environment.UserName != "root")
        {
            return "hiding a folder needs root";
        }
        if (!File.Exists("/usr/bin/unshare") || !File.Exists("/bin/mount"))
        {
            return "hiding a folder needs unshare and mount (util-linux)";
        }
        return SdkFolder() is null ? "the SDK's folder is not known" : null;
    }

    /// <summary>Starts <paramref name="program"/> with <paramref name="folder"/> covered; its arguments follow in ArgumentList.</summary>
    public static ProcessStartInfo StartInfo(string folder, string program)
    {
        var info = new ProcessStartInfo("/usr/bin/unshare");
        // exec keeps one process: the program ends up with the pid the test started.
        foreach (var arg in new[] { "--mount", "--propagation", "private", "/bin/sh", "-c", "/bin/mount -t tmpfs sdk-hidden \"$0\" && exec \"$@\"", folder, program })
        {
            info.ArgumentList.Add(arg);
        }
        return info;
    }

    /// <summary>Runs a short command line to its end with the folder hidden; its exit code and output.</summary>
    public static (int ExitCode, string Output) Run(string folder, string program, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = StartInfo(folder, program);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.Environment.Clear();
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("unshare did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            ProcessTree.Stop(process, 1000);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end within 60 s.");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
