using Engine.Runtime;

namespace EngineBench;

/// <summary>A component with a trivial every-frame hook; four such types keep the calls polymorphic, as in a real scene.</summary>
public sealed class TickerD : Component
{
    public int Frames;

    protected override void OnFrame() => Frames++;
}
