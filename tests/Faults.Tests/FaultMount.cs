using System.Diagnostics;

namespace Faults.Tests;

/// <summary>
/// A fault laid over a real folder for the length of a test: a small tmpfs that fills up, or the
/// folder made read-only. Root writes through any file mode, so as root a folder is made read-only by
/// a read-only bind mount, else by the immutable attribute; as another user its mode does. Whatever
/// cannot be made here returns null, and the test skips with <see cref="SkipReason"/> printed.
/// </summary>
public sealed class FaultMount : IDisposable
{
    private static readonly Lazy<string?> MountProblem = new(ProbeMount);

    private readonly Action _undo;

    private FaultMount(string how, Action undo)
    {
        How = how;
        _undo = undo;
    }

    /// <summary>How the fault was made, for the test's output.</summary>
    public string How { get; }

    /// <summary>Why mounts cannot be used in this run, or null when they can.</summary>
    public static string? SkipReason => MountProblem.Value;

    /// <summary>Mounts a tmpfs of <paramref name="bytes"/> over the (empty) folder; null when mounts cannot be used.</summary>
    public static FaultMount? SmallDisk(string folder, int bytes)
    {
        if (SkipReason is not null)
        {
            return null;
        }
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", $"size={bytes},mode=0755", "tmpfs", folder);
        return new FaultMount($"a tmpfs of {bytes} bytes", () => Unmount(folder));
    }

    /// <summary>Shows <paramref name="source"/> at the (empty) folder <paramref name="at"/> by a bind mount, as removable media would be mounted; null when mounts cannot be used.</summary>
    public static FaultMount? Bind(string source, string at)
    {
        if (SkipReason is not null)
        {
            return null;
        }
        Directory.CreateDirectory(at);
        Run("mount", "--bind", source, at);
        return new FaultMount("a bind mount", () => Unmount(at));
    }

    /// <summary>Makes the folder read-only with what it holds; null when no way works here.</summary>
    public static FaultMount? ReadOnly(string folder, out string? reason)
    {
        reason = null;
        if (!Environment.IsPrivilegedProcess)
        {
            var old = File.GetUnixFileMode(folder);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new FaultMount("mode 0500", () => File.SetUnixFileMode(folder, old));
        }
        if (SkipReason is null)
        {
            Run("mount", "--bind", folder, folder);
            if (TryRun("mount", "-o", "remount,bind,ro", folder, folder) is null)
            {
                return new FaultMount("a read-only bind mount", () => Unmount(folder));
            }
            Unmount(folder);
        }
        if (TryRun("chattr", "+i", folder) is { } chattrProblem)
        {
            reason = $"as root a folder is made read-only by a mount or chattr +i; here neither works ({SkipReason ?? "the read-only remount failed"}; {chattrProblem})";
            return null;
        }
        return new FaultMount("the immutable attribute (chattr +i)", () => Run("chattr", "-i", folder));
    }

    public void Dispose() => _undo();

    private static string? ProbeMount()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            return "mounting a tmpfs needs root on Linux; this run is not";
        }
        using var probe = new TempFolder("faults-mount-probe-");
        if (TryRun("mount", "-t", "tmpfs", "-o", "size=4096", "tmpfs", probe.Path) is { } problem)
        {
            return $"this machine refuses mounts ({problem})";
        }
        Unmount(probe.Path);
        return null;
    }

    private static void Unmount(string folder)
    {
        if (TryRun("umount", folder) is not null)
        {
            // Something still holds it open: detach it so the temp folder can go.
            Run("umount", "-l", folder);
        }
    }

    private static void Run(string program, params string[] args)
    {
        if (TryRun(program, args) is { } problem)
        {
            throw new InvalidOperationException(problem);
        }
    }

    /// <returns>Null on success, else what went wrong.</returns>
    private static string? TryRun(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
            var error = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{program} cannot be run: {e.Message}";
        }
    }
}
