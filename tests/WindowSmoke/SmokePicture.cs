using Engine.Rendering;

namespace WindowSmoke;

/// <summary>Known shapes at known canvas places, so a screenshot can be checked pixel by pixel.</summary>
internal sealed class SmokePicture : IDrawable
{
    public const string Text = "Smoke test 123";

    public static readonly RectF Red = new(20, 20, 100, 100);
    public static readonly RectF Green = new(240, 520, 100, 100);
    public static readonly RectF Image = new(130, 520, 80, 80);
    public static readonly RectF Missing = new(240, 20, 100, 100);
    public static readonly RectF Clip = new(20, 400, 50, 50);
    public static readonly RectF Clipped = new(0, 380, 360, 100);

    private float _reportedWidth = -1;

    public void Draw(IRenderer renderer, double time)
    {
        renderer.FillRect(Red, new Rgba(255, 0, 0));
        renderer.FillRoundedRect(Green, 12, new Rgba(0, 255, 0));
        renderer.DrawImage("magenta.png", Image, Rgba.White);
        renderer.DrawImage("no-such-image.png", Missing, Rgba.White);
        renderer.BeginClip(Clip);
        renderer.FillRect(Clipped, new Rgba(255, 255, 0));
        renderer.EndClip();
        renderer.StrokeRect(new RectF(130, 20, 100, 100), 2, Rgba.White);
        renderer.DrawText(Text, 20, 200, 28, Rgba.White);
        // The test compares the measured width with the ink it finds on screen.
        var width = renderer.MeasureText(Text, 28).Width;
        if (width != _reportedWidth)
        {
            _reportedWidth = width;
            Console.Error.WriteLine(FormattableString.Invariant($"text-width {width:F2}"));
        }
        // Beyond the canvas: must not show in the letterbox bars.
        renderer.FillRect(new RectF(-200, 300, 200, 40), new Rgba(255, 0, 0));
    }
}
