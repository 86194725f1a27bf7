using Engine.Input;

namespace Engine.Rendering;

/// <summary>Modal overlays above the scene. The last shown one is on top and gets the input.</summary>
public sealed class OverlayStack
{
    private readonly List<IOverlay> _overlays = [];
    private readonly List<IOverlay> _showOrder = [];

    public void Add(IOverlay overlay)
    {
        if (!_overlays.Contains(overlay))
        {
            _overlays.Add(overlay);
        }
    }

    public void Remove(IOverlay overlay)
    {
        _overlays.Remove(overlay);
        _showOrder.Remove(overlay);
    }

    /// <summary>Shown overlays, bottom to top.</summary>
    public IReadOnlyList<IOverlay> Shown
    {
        get
        {
            Sync();
            return _showOrder;
        }
    }

    public bool AnyShown => Shown.Count > 0;

    /// <summary>Gives the topmost shown overlay the frame's input; then nothing is left for the scene.</summary>
    /// <returns>True when an overlay took the input.</returns>
    internal bool HandleInput(FrameInput input, double time)
    {
        var shown = Shown;
        if (shown.Count == 0)
        {
            return false;
        }
        shown[^1].HandleInput(input, time);
        input.TakeAll();
        return true;
    }

    internal void Draw(IRenderer renderer, double time)
    {
        foreach (var o in Shown.ToList())
        {
            o.Draw(renderer, time);
        }
    }

    // Overlays show and hide themselves; keep the order in which they appeared.
    private void Sync()
    {
        _showOrder.RemoveAll(o => !o.IsShown);
        foreach (var o in _overlays)
        {
            if (o.IsShown && !_showOrder.Contains(o))
            {
                _showOrder.Add(o);
            }
        }
    }
}
