using Engine.IO.Native;

namespace Device;

/// <summary>
/// The program's name as the user started it, for "Try 'NAME --help'": on Linux the first word of
/// the process's command line (the launcher's name when started through the package's link), else
/// the executable's file name.
/// </summary>
public static class ProgramName
{
    /// <summary>Longer than any command line's first word worth showing; the read stops there.</summary>
    private const int MaxRead = 4096;

    public static string AsStarted()
    {
        var executable = Path.GetFileNameWithoutExtension(Environment.ProcessPath);
        // Run as a .dll by the dotnet host, the command line's first word is the host's.
        if (executable is not { Length: > 0 } || executable == "dotnet")
        {
            return System.CommandLine.RootCommand.ExecutableName;
        }
        return HostSystem.ShowsCommandLine && FirstWordOfCommandLine() is { Length: > 0 } started ? started : executable;
    }

    private static string? FirstWordOfCommandLine()
    {
        try
        {
            using var file = new FileStream("/proc/self/cmdline", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            var buffer = new byte[MaxRead];
            var length = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            var end = Array.IndexOf(buffer, (byte)0, 0, length);
            var first = System.Text.Encoding.UTF8.GetString(buffer, 0, end < 0 ? length : end);
            return Path.GetFileName(first);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
