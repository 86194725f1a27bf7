namespace EngineBench;

/// <summary>The same work as <see cref="TickerB"/>, outside the engine.</summary>
public sealed class PlainTickerB : PlainTicker
{
    public int Frames;

    public override void OnFrame() => Frames++;
}
