namespace Engine.Core;

/// <summary>Yielded by a task: resume after this many seconds of engine time.</summary>
public sealed record TimedWait(double Seconds);
