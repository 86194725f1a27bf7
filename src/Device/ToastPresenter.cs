using Engine.Rendering;
using Engine.Ui;

namespace Device;

/// <summary>
/// Draws toasts one at a time in arrival order, each for its full duration counted in engine time
/// from the frame it first appears, as a dark rounded box just above the banner strip.
/// </summary>
public sealed class ToastPresenter(ToastQueue queue) : IDrawable
{
    public const float MaxWidth = 300;
    public const float GapAboveBanner = 24;
    public static readonly float BoxBottom = Canvas.Height - BannerStrip.Height - GapAboveBanner;
    public const float Radius = 18;
    public const float TextSize = 16;
    public const float PaddingX = 18;
    public const float PaddingY = 12;

    // Opaque: whatever screen is behind, nothing shows through the text.
    public static readonly Rgba BoxColour = new(0x32, 0x32, 0x32);
    public static readonly Rgba TextColour = new(0xF2, 0xF2, 0xF2);

    /// <summary>The toast on screen, or null.</summary>
    public ToastMessage? Current { get; private set; }

    public string? CurrentText => Current?.Text;

    /// <summary>Engine time at which <see cref="Current"/> appeared.</summary>
    public double CurrentSince { get; private set; }

    public IReadOnlyList<ToastMessage> Waiting => queue.Waiting;

    public void Draw(IRenderer renderer, double time)
    {
        Advance(time);
        if (Current is { } toast)
        {
            DrawToast(renderer, toast.Text);
        }
    }

    private void Advance(double time)
    {
        if (Current is { } toast && time - CurrentSince >= toast.Seconds)
        {
            Current = null;
        }
        if (Current is null && queue.TryDequeue(out var next))
        {
            Current = next;
            CurrentSince = time;
        }
    }

    private static void DrawToast(IRenderer renderer, string text)
    {
        var innerMax = MaxWidth - (2 * PaddingX);
        var lines = TextLayout.Wrap(renderer, text, TextSize, innerMax);
        var textWidth = Math.Min(innerMax, lines.Max(l => renderer.MeasureText(l, TextSize).Width));
        var textHeight = lines.Count * TextSize * TextLayout.LineSpacing;
        var width = textWidth + (2 * PaddingX);
        var height = textHeight + (2 * PaddingY);
        var box = new RectF((Canvas.Width - width) / 2, BoxBottom - height, width, height);
        renderer.FillRoundedRect(box, Radius, BoxColour);
        // Wrap again at the same width so the drawn lines are the measured ones, centred on the box.
        var inner = new RectF((Canvas.Width - innerMax) / 2, box.Y + PaddingY, innerMax, textHeight);
        // Long words are broken to fit; the clip only guards against a single glyph wider than the box.
        renderer.BeginClip(box);
        TextLayout.Draw(renderer, text, inner, TextSize, TextColour, TextAlign.Center, middle: false);
        renderer.EndClip();
    }
}
