namespace EngineBench;

// Four types of one body in one file, as the tickers they stand beside (Tickers.cs).

/// <summary>The same work as <see cref="TickerA"/>, outside the engine.</summary>
public sealed class PlainTickerA : PlainTicker
{
    public int Frames;

    public override void OnFrame() => Frames++;
}

/// <summary>The same work as <see cref="TickerB"/>, outside the engine.</summary>
public sealed class PlainTickerB : PlainTicker
{
    public int Frames;

    public override void OnFrame() => Frames++;
}

/// <summary>The same work as <see cref="TickerC"/>, outside the engine.</summary>
public sealed class PlainTickerC : PlainTicker
{
    public int Frames;

    public override void OnFrame() => Frames++;
}

/// <summary>The same work as <see cref="TickerD"/>, outside the engine.</summary>
public sealed class PlainTickerD : PlainTicker
{
    public int Frames;

    public override void OnFrame() => Frames++;
}
