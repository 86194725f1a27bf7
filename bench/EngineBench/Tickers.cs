using Engine.Runtime;

namespace EngineBench;

// Four types of one body in one file: the types exist only so that the frame loop's calls stay
// polymorphic, as in a real scene; there is nothing to tell apart.

/// <summary>A component with a trivial every-frame hook; one of four such types.</summary>
public sealed class TickerA : Component
{
    public int Frames;

    protected override void OnFrame() => Frames++;
}

/// <summary>As <see cref="TickerA"/>.</summary>
public sealed class TickerB : Component
{
    public int Frames;

    protected override void OnFrame() => Frames++;
}

/// <summary>As <see cref="TickerA"/>.</summary>
public sealed class TickerC : Component
{
    public int Frames;

    protected override void OnFrame() => Frames++;
}

/// <summary>As <see cref="TickerA"/>.</summary>
public sealed class TickerD : Component
{
    public int Frames;

    protected override void OnFrame() => Frames++;
}
