namespace EngineBench;

/// <summary>The same work as <see cref="TickerC"/>, outside the engine.</summary>
public sealed class PlainTickerC : PlainTicker
{
    public int Frames;

    public override void OnFrame() => Frames++;
}
