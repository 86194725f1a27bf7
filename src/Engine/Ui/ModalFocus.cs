namespace Engine.Ui;

/// <summary>
/// The modal panels that came up, bottom first, each with the focus it took away, so that the focus
/// goes back where it was when a panel goes.
/// </summary>
internal sealed class ModalFocus
{
    private readonly List<(PanelElement Panel, ButtonElement? Before)> _open = [];

    public PanelElement? Top => _open.Count == 0 ? null : _open[^1].Panel;

    /// <summary>Brings the record up to the topmost modal panel now shown.</summary>
    /// <param name="top">The topmost modal panel shown now, or null.</param>
    /// <param name="isShown">Whether a recorded panel is still shown.</param>
    /// <param name="focused">The focus now.</param>
    /// <returns>The focus to have from now on: none on a panel just come up, the one from before on a panel just gone.</returns>
    public ButtonElement? Follow(PanelElement? top, Func<PanelElement, bool> isShown, ButtonElement? focused)
    {
        // The lowest panel that went away gives back the focus from before any of those above it came.
        var gone = _open.FindIndex(o => !isShown(o.Panel));
        if (gone >= 0)
        {
            focused = _open[gone].Before;
            _open.RemoveRange(gone, _open.Count - gone);
        }
        if (top is not null && !_open.Exists(o => o.Panel == top))
        {
            _open.Add((top, focused));
            focused = null;
        }
        return focused;
    }

    /// <summary>A button that went away is given back to no one.</summary>
    public void Forget(ButtonElement button)
    {
        for (var i = 0; i < _open.Count; i++)
        {
            if (_open[i].Before == button)
            {
                _open[i] = (_open[i].Panel, null);
            }
        }
    }
}
