using System.Collections;
using Engine.Core;
using Engine.Runtime;
using ModInstaller.Config;

namespace ModInstaller.Rating;

/// <summary>Asks once per launch, 1.5 seconds after its screen opens, for a store rating.</summary>
public sealed class OpenWindowRate : Component
{
    public const double Delay = 1.5;

    /// <summary>The prompt panel, hidden in scene data; shown and hidden from here.</summary>
    public SceneObject rateWindow = null!;

    protected override void OnFirstFrame()
    {
        if (Runtime.Settings.GetInt(SettingKeys.isOpen) == 0)
        {
            StartTask(ShowAfterDelay());
            Runtime.Settings.SetInt(SettingKeys.isOpen, 1);
        }
    }

    public void OnClickYes()
    {
        Runtime.App.OpenAddress(StoreAddresses.AppPage(Runtime.App.PackageId));
        rateWindow.SetActive(false);
        // 1 is already stored; each step of the prompt stores it again in its own right, and the
        // store skips a write that changes nothing.
        Runtime.Settings.SetInt(SettingKeys.isOpen, 1);
    }

    public void onClickNo()
    {
        rateWindow.SetActive(false);
        // As in OnClickYes: stored again here on purpose.
        Runtime.Settings.SetInt(SettingKeys.isOpen, 1);
    }

    private IEnumerator ShowAfterDelay()
    {
        yield return new TimedWait(Delay);
        rateWindow.SetActive(true);
        // Stored again when the panel shows, on purpose, as on each of the prompt's steps.
        Runtime.Settings.SetInt(SettingKeys.isOpen, 1);
    }
}
