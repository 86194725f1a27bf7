namespace Engine.Core;

/// <summary>
/// The engine's log: kept in memory for tests, appended to a file in the device's data area, and
/// echoed to stderr. Safe to call from any thread.
/// </summary>
public sealed class EngineLog
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];
    private readonly string? _filePath;
    private readonly bool _echo;

    public EngineLog(string? filePath = null, bool echoToStderr = true)
    {
        _filePath = filePath;
        _echo = echoToStderr;
        if (_filePath is not null)
        {
            var dir = Path.GetDirectoryName(_filePath);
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

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(DateTimeOffset.UtcNow, level, message);
        lock (_gate)
        {
            _entries.Add(entry);
            if (_filePath is not null)
            {
                try
                {
                    File.AppendAllText(_filePath, entry + Environment.NewLine);
                }
                catch (IOException)
                {
                    // A log that cannot be written must not take the app down; stderr still has it.
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
        }
        if (_echo)
        {
            Console.Error.WriteLine(entry.ToString());
        }
    }
}
