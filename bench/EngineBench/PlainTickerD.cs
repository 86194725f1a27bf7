namespace EngineBench;

/// <summary>The same work as <see cref="TickerD"/>, outside the engine.</summary>
public sealed class PlainTickerD : PlainTicker
{
    public int Frames;

    public override void OnFrame() => Frames++;
}
