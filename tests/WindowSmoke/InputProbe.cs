using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;

namespace WindowSmoke;

/// <summary>Reports the frame's pointer presses and releases and the back key on stderr for the test to read.</summary>
internal sealed class InputProbe(EngineRuntime runtime) : IDrawable
{
    public void Draw(IRenderer renderer, double time)
    {
        var input = runtime.Input;
        if (input.PointerPressed)
        {
            Console.Error.WriteLine(input.Pointer is { } p
                ? FormattableString.Invariant($"press {p.X:F1} {p.Y:F1}")
                : "press outside");
        }
        if (input.PointerReleased)
        {
            Console.Error.WriteLine("release");
        }
        if (runtime.BackKeyDown)
        {
            Console.Error.WriteLine("back");
        }
        if (input.IsPressed(Key.Home))
        {
            runtime.App.Quit();
        }
    }
}
