using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;

namespace WindowSmoke;

/// <summary>Reports each of the frame's pointer presses and releases, the wheel and the back key on stderr for the test to read.</summary>
internal sealed class InputProbe(EngineRuntime runtime) : IDrawable
{
    public void Draw(IRenderer renderer, double time)
    {
        var input = runtime.Input;
        foreach (var e in input.PointerEvents)
        {
            Console.Error.WriteLine(!e.Down ? "release"
                : e.At is { } p ? FormattableString.Invariant($"press {p.X:F1} {p.Y:F1}")
                : "press outside");
        }
        if (input.Wheel != 0)
        {
            Console.Error.WriteLine(FormattableString.Invariant($"wheel {input.Wheel:F0}"));
        }
        if (runtime.Input.IsPressed(Key.Escape))
        {
            Console.Error.WriteLine("back");
        }
        if (input.IsPressed(Key.Home))
        {
            runtime.App.Quit();
        }
    }
}
