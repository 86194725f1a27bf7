/*
 * Sends taps in runs of ten and proves each by its effect: a log line, a change in the picture or
 * a file on disk. Each test starts its own machine and window, calls Journey.MainReady, then loops
 * through tap and wait, so a lost tap stops the run at its own number. Log waits take a mark, the
 * line count read before the tap, so that older lines cannot satisfy them.
 */
namespace EndToEnd;

/// <summary>
/// Taps with no hold, as a touchpad's tap-to-click sends them: the press and the release reach the
/// app between two of its frames, and each is still a click; a press on one button released on
/// another is none.
/// </summary>
public sealed class QuickClickTests(PublishedApp app)
{
    private const int Taps = 10;
    private const int Home = 0;

    private readonly Screens _screens = new(app);

    [Fact]
    public void Every_tap_on_the_install_button_installs_and_a_press_released_on_another_button_does_nothing()
    {
        using var machine = TestMachine.Start(app);
        var phone = machine.Profile(28);
        using var window = machine.Launch(28);
        var journey = new Journey(window, _screens);
        journey.MainReady();
        var install = SceneLayout.Centre(_screens[Screens.Main].Rect("InstallButton"));
        var guide = SceneLayout.Centre(_screens[Screens.Main].Rect("GuideButton"));

        var mark = window.LineCount;
        var loads = window.SceneLoads.Count;
        // Both directions are tried so that a click credited to either the pressed or the released
        // button is caught: install would log a toast or a failure, guide would load a scene.
        window.PressAndReleaseElsewhere(install, guide);
        window.PressAndReleaseElsewhere(guide, install);
        // The checks below prove that something is absent, so a full second passes first for a
        // late effect to show.
        window.WatchScreen("the main screen after presses released elsewhere", TimeSpan.FromSeconds(1), s => _screens.Shows(s, Screens.Main));
        Assert.Empty(window.LinesSince(mark, l => l.Contains("Toast shown", StringComparison.Ordinal) || l.Contains("loadButton", StringComparison.Ordinal)));
        Assert.Equal(loads, window.SceneLoads.Count);
        Assert.Empty(Directory.GetFiles(phone.DownloadFolder));

        // The first tap copies the mod; each later one tries again and finds the name taken.
        for (var i = 0; i < Taps; i++)
        {
            // Read anew for each tap: from the third tap on, an earlier "loadButton failed" is
            // already in the log and would end the wait at once.
            mark = window.LineCount;
            journey.Tap(Screens.Main, "InstallButton");
            window.WaitForLine(mark, l => l.Contains(i == 0 ? "Toast shown: Load to:" : "loadButton failed", StringComparison.Ordinal), $"for tap {i + 1} of {Taps} on the install button");
        }
        Assert.Equal([Path.Combine(phone.DownloadFolder, SampleMod.FileName)], Directory.GetFiles(phone.DownloadFolder));
        Assert.Equal(0, window.Close());
    }

    [Fact]
    public void Every_tap_on_a_picker_row_and_on_Select_counts()
    {
        using var machine = TestMachine.Start(app);
        var picked = Directory.CreateDirectory(Path.Combine(machine.Home, "Game mods")).FullName;
        using var window = machine.Launch(34);
        var journey = new Journey(window, _screens);
        journey.MainReady();

        for (var i = 0; i < Taps; i++)
        {
            journey.Tap(Screens.Main, "InstallButton");
            // The expected row counts run 2, 1, 0, so no wait can be met by the listing before it.
            window.WaitForScreen($"the picker on the phone's storage ({i + 1} of {Taps})", s => Screens.PickerShown(s) && Screens.PickerRows(s) == 2);
            window.Tap(PickerLayout.Centre(PickerLayout.Place(Home)));
            window.WaitForScreen($"the home folder listed ({i + 1} of {Taps})", s => Screens.PickerRows(s) == 1);
            window.Tap(PickerLayout.Centre(PickerLayout.Row(0)));
            // PickerRows is also 0 when no picker is up, hence PickerShown; it counts folder
            // glyphs, so files saved by earlier rounds leave it at 0.
            window.WaitForScreen($"the empty folder ({i + 1} of {Taps})", s => Screens.PickerShown(s) && Screens.PickerRows(s) == 0);
            var mark = window.LineCount;
            window.Tap(PickerLayout.Centre(PickerLayout.Select));
            window.WaitForLine(mark, l => l.EndsWith("Toast shown: Successfully loaded", StringComparison.Ordinal), $"for the success toast ({i + 1} of {Taps})");
            window.WaitForScreen($"the picker gone ({i + 1} of {Taps})", s => !Screens.PickerShown(s));
        }
        // Unlike the download folder in the install test, this one gains a file each round, so ten
        // rounds need ten different names.
        Assert.Equal(Taps, Directory.GetFiles(picked).Length);
        Assert.Equal(0, window.Close());
    }

    [Fact]
    public void Every_tap_on_an_ads_close_button_closes_it()
    {
        using var machine = TestMachine.Start(app);
        using var window = machine.Launch(30);
        var journey = new Journey(window, _screens);
        journey.MainReady();
        journey.GoTo(6);

        // Next on screen 6 shows an ad over screen 7; the back key goes back to 6 for the next one.
        for (var i = 0; i < Taps; i++)
        {
            journey.Tap(6, "NextButton");
            window.WaitForScreen($"an ad after Next on screen 6 ({i + 1} of {Taps})", Screens.AnyAdShown);
            // The ad covers the canvas, so the load of screen 7 beneath it is awaited as a logged
            // scene change.
            window.WaitForScene(7);
            window.Tap(SceneLayout.Centre(PickerLayout.AdClose));
            window.WaitForScreen($"screen 7 after the ad's close button ({i + 1} of {Taps})", s => !Screens.AnyAdShown(s) && _screens.Shows(s, 7));
            window.Key("Escape");
            window.WaitForScene(6);
        }
        Assert.Equal(0, window.Close());
    }
}
