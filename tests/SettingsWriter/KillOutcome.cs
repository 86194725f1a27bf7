namespace SettingsWriter;

/// <summary>
/// What one kill round found: the value the file holds now, the last value the writer acknowledged,
/// how many it acknowledged in the round, and what was wrong (null when the file kept everything).
/// </summary>
public sealed record KillOutcome(int Value, int LastAcked, int Acks, string? Problem);
