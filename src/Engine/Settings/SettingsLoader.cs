using System.Globalization;
using Engine.Diagnostics;
using Engine.IO;

namespace Engine.Settings;

/// <summary>
/// Reads the settings file at start-up. Never throws for what it finds on disk: a file that cannot be
/// used is logged, renamed aside so nothing is lost, and the store starts empty.
/// </summary>
internal static class SettingsLoader
{
    /// <summary>
    /// Settings take a few hundred bytes; a file past this size is not ours and is not read into memory.
    /// The store never writes more than this, so what it writes it can read back.
    /// </summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    public static Dictionary<string, object> Load(string path, EngineLog log)
    {
        var removed = AtomicFile.DeleteLeftoverTemps(path);
        if (removed > 0)
        {
            log.Info($"Removed {removed} unfinished temp file(s) beside settings file '{path}'.");
        }

        string? problem;
        if (Directory.Exists(path))
        {
            problem = "is a folder, not a file";
        }
        else
        {
            var bytes = ReadBytes(path, out problem);
            if (bytes is null && problem is null)
            {
                return Empty();
            }
            if (bytes is not null && SettingsJson.TryRead(bytes, out var values, out problem))
            {
                return values;
            }
        }
        SetAside(path, problem!, log);
        return Empty();
    }

    private static Dictionary<string, object> Empty() => new(StringComparer.Ordinal);

    /// <returns>The bytes; or null, with <paramref name="problem"/> null when there is no file at all.</returns>
    private static byte[]? ReadBytes(string path, out string? problem)
    {
        problem = null;
        try
        {
            // Never waits on a FIFO or a device, and never reads past the cap; an empty file is
            // SettingsJson's to report.
            return RegularFile.ReadAll(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }
        catch (IOException e)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }
    }

    private static void SetAside(string path, string problem, EngineLog log)
    {
        var isFolder = Directory.Exists(path);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string? failure = null;
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var aside = attempt == 0 ? $"{path}.damaged-{stamp}" : $"{path}.damaged-{stamp}-{attempt}";
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }
            try
            {
                if (isFolder)
                {
                    Directory.Move(path, aside);
                }
                else
                {
                    File.Move(path, aside, overwrite: false);
                }
                log.Warning($"Settings file '{path}' {problem}. It was set aside as '{aside}'; starting with empty settings.");
                return;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
            {
                // Another name taken in the meantime: try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e.Message;
                break;
            }
        }
        var consequence = isFolder
            ? "changes cannot be saved while it stands there"
            : "the next change replaces it";
        log.Warning($"Settings file '{path}' {problem}. It could not be set aside ({failure ?? "no free name"}); starting with empty settings, and {consequence}.");
    }
}
