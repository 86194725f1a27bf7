namespace Device;

/// <summary>A toast's text and duration flag (0 short, 1 long), and the thread that showed it.</summary>
public sealed record ToastMessage(string Text, int Duration)
{
    public const int LengthShort = 0;
    public const int LengthLong = 1;

    /// <summary>Managed id of the thread on which "show" was called; 0 until shown.</summary>
    public int ShownOnThreadId { get; init; }

    /// <summary>Seconds on screen: long for <see cref="LengthLong"/>, short for any other value, as Android does.</summary>
    public double Seconds => Duration == LengthLong ? 3.5 : 2.0;
}
