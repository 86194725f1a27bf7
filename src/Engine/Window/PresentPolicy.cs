namespace Engine.Window;

/// <summary>
/// Decides, frame by frame, whether the window presents: an unchanged picture is left on screen
/// (presenting it again costs the whole draw), unless the window system lost it (an exposure), the
/// host asks for every frame, or it has been up longer than <see cref="RepresentSeconds"/>. A frame
/// that was held back (a window set back from an oversize, a scene loaded outside a frame) makes the
/// next one a new picture whatever it draws.
/// </summary>
internal sealed class PresentPolicy(bool everyFrame)
{
    private Letterbox _lastLayout;
    private double _lastPresent = double.NegativeInfinity;
    private bool _drawNext;

    /// <summary>How long an unchanged picture stays up unasked; forever where the window system keeps it.</summary>
    public double RepresentSeconds { get; set; } = double.PositiveInfinity;

    public PresentChoice Decide(in FrameFacts frame)
    {
        var same = frame.Started && !_drawNext && frame.Layout == _lastLayout && frame.PictureUnchanged && !frame.ScreenshotWanted;
        if (!same)
        {
            return PresentChoice.DrawNew;
        }
        var showAgain = frame.Exposed || everyFrame || frame.Now - _lastPresent >= RepresentSeconds;
        return showAgain ? PresentChoice.ShowAgain : PresentChoice.LeaveUp;
    }

    /// <summary>The frame was not shown: the next one is drawn anew.</summary>
    public void HeldBack() => _drawNext = true;

    /// <summary>The frame was presented at this shape and time.</summary>
    public void Presented(Letterbox layout, double now)
    {
        _lastLayout = layout;
        _lastPresent = now;
        _drawNext = false;
    }
}
