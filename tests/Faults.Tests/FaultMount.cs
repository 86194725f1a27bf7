using System.Diagnostics;

namespace Faults.Tests;

/// <summary>
/// A fault laid over a real folder for the length of a test: a small tmpfs that fills up, or the
/// folder made read-only. Mounts need root; without it a read-only folder falls back to its mode, and
/// a full disk cannot be made, so the caller skips with <see cref="SkipReason"/>.
/// </summary>
public sealed class FaultMount : IDisposable
{
    private readonly string _folder;
    private readonly bool _mounted;
    private readonly UnixFileMode? _oldMode;

    private FaultMount(string folder, bool mounted, UnixFileMode? oldMode, string how)
    {
        _folder = folder;
        _mounted = mounted;
        _oldMode = oldMode;
        How = how;
    }

    /// <summary>How the fault was made, for the test's output.</summary>
    public string How { get; }

    public static bool CanMount => Environment.IsPrivilegedProcess && OperatingSystem.IsLinux();

    public static string? SkipReason => CanMount ? null : "mounting a small tmpfs needs root on Linux; this run is not";

    /// <summary>Mounts a tmpfs of <paramref name="bytes"/> over the (empty) folder; null when it cannot be done.</summary>
    public static FaultMount? SmallDisk(string folder, int bytes)
    {
        if (!CanMount)
        {
            return null;
        }
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", $"size={bytes},mode=0755", "tmpfs", folder);
        return new FaultMount(folder, true, null, $"a tmpfs of {bytes} bytes");
    }

    /// <summary>
    /// Makes the folder read-only with what it holds: a read-only bind mount as root (root writes
    /// through any mode), the folder's mode otherwise.
    /// </summary>
    public static FaultMount ReadOnly(string folder)
    {
        if (CanMount)
        {
            Run("mount", "--bind", folder, folder);
            try
            {
                Run("mount", "-o", "remount,bind,ro", folder, folder);
            }
            catch
            {
                Run("umount", folder);
                throw;
            }
            return new FaultMount(folder, true, null, "a read-only bind mount");
        }
        var old = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new FaultMount(folder, false, old, "mode 0500");
    }

    public void Dispose()
    {
        if (_mounted)
        {
            try
            {
                Run("umount", _folder);
            }
            catch (InvalidOperationException)
            {
                // Something still holds it open: detach it so the temp folder can go.
                Run("umount", "-l", _folder);
            }
        }
        else if (_oldMode is { } mode)
        {
            File.SetUnixFileMode(_folder, mode);
        }
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        var error = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {error.Trim()}");
        }
    }
}
