using Engine.Rendering;

namespace EndToEnd;

/// <summary>
/// The steps a person takes through the app, each one waited for on screen and in the log: the
/// main screen made ready, a button clicked once it can be, the guide walked with its ads closed.
/// </summary>
internal sealed class Journey(AppWindow window, Screens screens)
{
    private static readonly HashSet<int> ScreensWithAds = [3, 6, 7];

    /// <summary>How long a held-back button stays grey after its screen opens.</summary>
    public static readonly TimeSpan HoldBack = TimeSpan.FromSeconds(1.12);

    public AppWindow Window => window;

    public Screens Screens => screens;

    /// <summary>Waits for the main screen and its rate prompt, and says "Not now", so the screen can be used.</summary>
    public void MainReady()
    {
        window.WaitForScene(Screens.Main);
        window.WaitForScreen("the rate prompt", screens.RatePromptShown);
        Click(Screens.Main, "RateNo");
        window.WaitForScreen("the main screen", s => screens.Shows(s, Screens.Main));
    }

    /// <summary>Clicks a button of the screen on show, once it is drawn in its own colour (held-back buttons start grey).</summary>
    public void Click(int buildIndex, string button)
    {
        WaitUntilReady(buildIndex, button);
        window.Click(SceneLayout.Centre(screens[buildIndex].Rect(button)));
    }

    /// <summary>Like <see cref="Click"/>, with a tap that does not hold the button down.</summary>
    public void Tap(int buildIndex, string button)
    {
        WaitUntilReady(buildIndex, button);
        window.Tap(SceneLayout.Centre(screens[buildIndex].Rect(button)));
    }

    private void WaitUntilReady(int buildIndex, string button)
    {
        if (screens[buildIndex].HeldBack(button))
        {
            // The screen's first drawn frame comes before the button is held back, so its colour alone
            // could mislead: let the hold pass on the app's clock first.
            var opened = window.WaitForScene(buildIndex).At;
            while (window.Now < opened + HoldBack)
            {
                Thread.Sleep(20);
            }
        }
        window.WaitForScreen($"'{button}' of screen {buildIndex} ready", s => screens.Enabled(s, buildIndex, button));
    }

    /// <summary>Goes from one guide screen to the next with its Next button, closing the ad it shows on the way.</summary>
    public void Next(int from, bool closeAdWithBackKey = false)
    {
        Click(from, "NextButton");
        if (ScreensWithAds.Contains(from))
        {
            window.WaitForScreen($"an ad after Next on screen {from}", Screens.AnyAdShown);
            // The next screen loads under the ad.
            window.WaitForScene(from + 1);
            CloseAd(closeAdWithBackKey);
        }
        window.WaitForScene(from + 1);
        window.WaitForScreen($"screen {from + 1}", s => screens.Shows(s, from + 1));
    }

    /// <summary>Walks from the main screen through the guide to a screen.</summary>
    public void GoTo(int buildIndex)
    {
        Click(Screens.Main, "GuideButton");
        window.WaitForScene(2);
        for (var i = 2; i < buildIndex; i++)
        {
            Next(i);
        }
    }

    /// <summary>Closes the full-screen ad with its close button or the back key, and waits for it to go.</summary>
    public void CloseAd(bool withBackKey)
    {
        if (withBackKey)
        {
            window.Key("Escape");
        }
        else
        {
            window.Click(SceneLayout.Centre(PickerLayout.AdClose));
        }
        window.WaitForScreen("the ad gone", s => !Screens.AnyAdShown(s));
    }

    /// <summary>Presses the install button and waits for the folder picker.</summary>
    public void OpenPicker()
    {
        Click(Screens.Main, "InstallButton");
        window.WaitForScreen("the folder picker", Screens.PickerShown);
    }

    public Rgba MainBackground => screens[Screens.Main].Background;
}
