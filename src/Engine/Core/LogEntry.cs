namespace Engine.Core;

public sealed record LogEntry(DateTimeOffset At, LogLevel Level, string Message)
{
    public override string ToString() => $"{At:yyyy-MM-ddTHH:mm:ss.fffZ} {Level.ToString().ToUpperInvariant()} {Message}";
}
