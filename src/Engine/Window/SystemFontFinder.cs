using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Window;

/// <summary>Finds a TrueType or OpenType font file on the system through fontconfig.</summary>
public static class SystemFontFinder
{
    /// <summary>Patterns tried in order; fontconfig answers each with its closest installed match.</summary>
    public static readonly IReadOnlyList<string> Patterns = ["DejaVu Sans:style=Bold", "sans-serif"];

    /// <returns>The first usable font file, or null when fontconfig is missing or finds none.</returns>
    public static string? Find(string fcMatch = "fc-match") => BeginFind(fcMatch)();

    /// <summary>
    /// Starts the lookup and returns the call that finishes it, so fontconfig runs while the caller
    /// opens the window (it takes a process start, about as long as a dozen frames).
    /// </summary>
    public static Func<string?> BeginFind(string fcMatch = "fc-match")
    {
        var first = Start(fcMatch, Patterns[0]);
        return () =>
        {
            var file = Finish(first);
            if (file is not null && IsUsable(file))
            {
                return file;
            }
            foreach (var pattern in Patterns.Skip(1))
            {
                file = Finish(Start(fcMatch, pattern));
                if (file is not null && IsUsable(file))
                {
                    return file;
                }
            }
            return null;
        };
    }

    /// <summary>Only .ttf and .otf files can be rasterised by the window's font loader.</summary>
    public static bool IsUsable(string path)
    {
        var ext = Path.GetExtension(path);
        return (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
            && File.Exists(path);
    }

    private static Process? Start(string fcMatch, string pattern)
    {
        var info = new ProcessStartInfo(fcMatch)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("-f");
        info.ArgumentList.Add("%{file}");
        info.ArgumentList.Add(pattern);
        try
        {
            return Process.Start(info);
        }
        catch (Win32Exception)
        {
            // fontconfig is not installed.
            return null;
        }
    }

    private static string? Finish(Process? started)
    {
        if (started is null)
        {
            return null;
        }
        using var process = started;
        try
        {
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            var file = output.Trim();
            return process.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or Win32Exception)
        {
            return null;
        }
    }
}
