namespace Engine.IO.Native;

/// <summary>
/// What the engine and the layers above it ask of the system they run on, each by what it means
/// rather than by the system's name, so that no code above this folder branches on the OS.
/// </summary>
public static class HostSystem
{
    /// <summary>The desktop's program that opens an address; null on Windows, where the shell's open verb takes it.</summary>
    public static string? AddressOpener { get; } =
        OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>The library OpenGL's entry points are loaded from.</summary>
    public static string GlLibrary { get; } = OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    /// <summary>Paths under the user's home are written from "~" by the system's users.</summary>
    public static bool WritesHomeAsTilde { get; } = !OperatingSystem.IsWindows();

    /// <summary>The process's command line can be read as the user typed it (/proc/self/cmdline).</summary>
    public static bool ShowsCommandLine { get; } = OperatingSystem.IsLinux();

    /// <summary>
    /// The folder apps keep their per-user data in: the local application data on Windows,
    /// Library/Application Support on macOS, else XDG_DATA_HOME (when absolute) or ~/.local/share.
    /// </summary>
    public static string UserDataFolder(Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (OperatingSystem.IsWindows())
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support");
        }
        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
    }

    /// <summary>Makes a folder (and those above it) that only its owner may enter, where the system has modes.</summary>
    public static void CreateFolder(string folder, UnixFileMode mode)
    {
        if (FileSystemRules.HasUnixModes)
        {
            Directory.CreateDirectory(folder, mode);
        }
        else
        {
            Directory.CreateDirectory(folder);
        }
    }

    /// <summary>Ignores SIGXFSZ where the system sends it, so a file grown past its limit fails a write instead of killing the process.</summary>
    public static void IgnoreFileSizeSignal()
    {
        if (!OperatingSystem.IsWindows())
        {
            SignalCalls.IgnoreFileSizeSignal();
        }
    }
}
