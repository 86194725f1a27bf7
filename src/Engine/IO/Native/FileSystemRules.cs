using System.Runtime.Versioning;

namespace Engine.IO.Native;

/// <summary>
/// The few ways the file systems the engine runs on differ in what they promise, asked by name so
/// that the code above reads the same on every one of them.
/// </summary>
internal static class FileSystemRules
{
    /// <summary>
    /// An open file's sharing is its lock (Windows): whoever holds it open without sharing keeps
    /// others out, and it cannot be renamed over while open. Elsewhere locks are advisory
    /// (flock), so a name is taken only after the lock and its identity are checked.
    /// </summary>
    public static bool LocksBySharing { get; } = OperatingSystem.IsWindows();

    /// <summary>Files are made with Unix permission bits.</summary>
    [UnsupportedOSPlatformGuard("windows")]
    public static bool HasUnixModes { get; } = !OperatingSystem.IsWindows();

    /// <summary>A full path starts with a drive ("C:"), and '\' separates its parts as well as '/'.</summary>
    public static bool DrivePaths { get; } = OperatingSystem.IsWindows();

    /// <summary>An open file can be given a name from the file itself (Linux, through /proc); elsewhere only through a name it still has.</summary>
    public static bool LinksOpenFiles { get; } = OperatingSystem.IsLinux();
}
