namespace EndToEnd;

/// <summary>One line the app wrote, with the time since its start at which the test read it.</summary>
internal sealed record LogLine(TimeSpan At, string Text)
{
    public override string ToString() => $"[{At.TotalSeconds,7:F2}s] {Text}";
}
