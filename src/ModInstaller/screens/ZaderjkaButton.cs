using Engine.Runtime;
using Engine.Ui;

namespace ModInstaller.Screens;

/// <summary>Keeps a button disabled for a moment after its screen opens, so a tap meant for something else cannot hit it.</summary>
public sealed class ZaderjkaButton : Component
{
    public const double Delay = 1.12;

    /// <summary>The button to hold back; set in scene data.</summary>
    public ButtonElement _buttonDelay = null!;

    protected override void OnFirstFrame()
    {
        _buttonDelay.Interactable = false;
        CallLater(nameof(UnsetDelay), Delay);
    }

    public void UnsetDelay() => _buttonDelay.Interactable = true;
}
