namespace EngineBench;

/// <summary>The same work as <see cref="TickerA"/>, outside the engine.</summary>
public sealed class PlainTickerA : PlainTicker
{
    public int Frames;

    public override void OnFrame() => Frames++;
}
