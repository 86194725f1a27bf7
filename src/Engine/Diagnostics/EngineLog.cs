namespace Engine.Diagnostics;

/// <summary>
/// The engine's log: kept in memory for tests, appended to a file in the device's data area, and
/// echoed to stderr. Safe to call from any thread. Every message is escaped here (<see cref="LogText"/>),
/// once for all callers, since much of what is logged came from outside. A warning or error repeated
/// past a limit in one launch is counted, not written, until <see cref="SummariseRepeats"/> writes one
/// line with the count (<see cref="RepeatedEntries"/>).
/// </summary>
public sealed class EngineLog
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];
    private readonly LogFile? _file;
    private readonly bool _echo;
    private readonly RepeatedEntries _repeats = new();
    private bool _fileRefused;
    private bool _rotationWarned;

    public EngineLog(string? filePath = null, bool echoToStderr = true)
    {
        _echo = echoToStderr;
        if (filePath is not null)
        {
            _file = new LogFile(filePath);
            var dir = Path.GetDirectoryName(filePath);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <param name="message">What failed.</param>
    /// <param name="detail">Lines that go with it, such as a stack trace.</param>
    public void Error(string message, string? detail = null) => Write(LogLevel.Error, message, detail);

    public void Write(LogLevel level, string message, string? detail = null) => Write(level, message, detail, gated: true);

    /// <summary>Whether repeated entries were left out since their last summary.</summary>
    public bool HasLeftOutRepeats => _repeats.HasLeftOut;

    /// <summary>Writes one line per kind of repeated entry left out since the last call, with its count.</summary>
    public void SummariseRepeats()
    {
        List<(LogLevel Level, string Message)> summaries;
        lock (_gate)
        {
            summaries = _repeats.TakeSummaries();
        }
        foreach (var (level, message) in summaries)
        {
            Write(level, message, null, gated: false);
        }
    }

    private void Write(LogLevel level, string message, string? detail, bool gated)
    {
        var entry = new LogEntry(DateTimeOffset.UtcNow, level, LogText.Escape(message), EscapeLines(detail));
        LogEntry? refusal = null;
        lock (_gate)
        {
            if (gated && !_repeats.Admit(level, entry.Message))
            {
                return;
            }
            _entries.Add(entry);
            if (_file is not null && !_fileRefused)
            {
                refusal = WriteToFile(_file, entry);
            }
        }
        if (_echo)
        {
            Console.Error.WriteLine(entry.ToString());
            if (refusal is not null)
            {
                Console.Error.WriteLine(refusal.ToString());
            }
        }
    }

    /// <returns>The warning to show when the file is given up for this launch, or first cannot be moved aside.</returns>
    private LogEntry? WriteToFile(LogFile file, LogEntry entry)
    {
        string? refused;
        string? rotationFailure;
        try
        {
            refused = file.Append(entry.ToString(), out rotationFailure);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must not take the app down; stderr still has it.
            return null;
        }
        if (rotationFailure is not null && !_rotationWarned)
        {
            _rotationWarned = true;
            var rotation = new LogEntry(
                DateTimeOffset.UtcNow,
                LogLevel.Warning,
                LogText.Escape($"Log file '{file.Path}' could not be moved aside to '{file.OlderPath}' ({rotationFailure}); it was started afresh in place."));
            _entries.Add(rotation);
            try
            {
                _ = file.Append(rotation.ToString(), out _);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // stderr still has it.
            }
            return rotation;
        }
        if (refused is null)
        {
            return null;
        }
        _fileRefused = true;
        var warning = new LogEntry(
            DateTimeOffset.UtcNow,
            LogLevel.Warning,
            LogText.Escape($"Log file '{file.Path}' is not used: {refused}. The log goes to stderr only."));
        _entries.Add(warning);
        return warning;
    }

    private static string? EscapeLines(string? detail) =>
        string.IsNullOrEmpty(detail)
            ? null
            : string.Join('\n', detail.Split('\n').Select(line => LogText.Escape(line.TrimEnd('\r'))));
}
