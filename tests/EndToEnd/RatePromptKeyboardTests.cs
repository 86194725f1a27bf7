/*
 * Works the rate prompt by keys alone and reads the focus from the picture: Ringed turns a
 * screenshot into the names of the buttons that show a ring. The first two tests differ in when
 * the first key is sent: after the prompt is up, or before it, so that the install button already
 * has the focus when the prompt arrives. Key presses that must do nothing are checked through the
 * log and the download folder. The third test leaves by Escape and so waits for the exit instead
 * of calling Close.
 */
namespace EndToEnd;

/// <summary>The rate prompt holds the keyboard as it holds the pointer: nothing beneath it can be reached.</summary>
public sealed class RatePromptKeyboardTests(PublishedApp app)
{
    /// <summary>
    /// In the order Tab visits them. Ringed adds them itself, because VisibleButtons lists only
    /// what shows when the scene opens.
    /// </summary>
    private static readonly string[] PromptButtons = ["RateYes", "RateNo"];

    private readonly Screens _screens = new(app);

    [Fact]
    public void With_the_prompt_up_tab_reaches_not_now_in_two_and_never_a_main_button_then_tab_and_space_install()
    {
        using var machine = TestMachine.Start(app);
        var phone = machine.Profile(28);
        using var window = machine.Launch(28);
        window.WaitForScene(Screens.Main);
        window.WaitForScreen("the rate prompt", _screens.RatePromptShown);
        window.ParkPointer();
        // One mark serves the whole test: the check after the loop proves no toast was logged up
        // to then, so the install toast awaited at the end must be new.
        var mark = window.LineCount;

        // Nothing has the focus: Enter and Space press nothing, beneath or on the prompt.
        window.Key("Return");
        window.Key("space");
        var seen = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            // Tab, Tab, Shift+Tab, Tab gives RateYes, RateNo, RateYes, RateNo: the third step goes
            // backwards, so both directions are covered.
            window.Key(i == 2 ? "shift+Tab" : "Tab");
            var shot = window.WaitForScreen($"a focus ring on the prompt after {i + 1} Tab(s)", s => Ringed(s).Count == 1);
            Assert.Empty(Ringed(shot).Except(PromptButtons));
            seen.Add(Ringed(shot).Single());
        }
        // The last entry matters beyond this check: the focus must rest on RateNo for the Return
        // below to dismiss the prompt.
        Assert.Equal(["RateYes", "RateNo", "RateYes", "RateNo"], seen);
        Assert.Empty(window.LinesSince(mark, l => l.Contains("Toast shown", StringComparison.Ordinal) || l.Contains("Loaded scene", StringComparison.Ordinal)));
        Assert.False(File.Exists(Path.Combine(phone.DownloadFolder, SampleMod.FileName)), "A key press reached the install button beneath the prompt.");

        // "Not now" by Enter: the prompt goes, and the focus starts again on the main screen.
        window.Key("Return");
        window.WaitForScreen("the main screen without the prompt or a focus ring", s => _screens.Shows(s, Screens.Main) && Ringed(s).Count == 0);
        window.Key("Tab");
        window.WaitForScreen("the install button focused", s => Ringed(s) is ["InstallButton"]);
        window.Key("space");
        window.WaitForLine(mark, l => l.Contains("Toast shown: Load to:", StringComparison.Ordinal), "for the install toast");
        Assert.True(File.Exists(Path.Combine(phone.DownloadFolder, SampleMod.FileName)), "Space on the focused install button installed nothing.");
        Assert.Equal(0, window.Close());
    }

    [Fact]
    public void Enter_cannot_press_a_button_the_prompt_came_over_and_its_focus_comes_back_when_the_prompt_goes()
    {
        using var machine = TestMachine.Start(app);
        var phone = machine.Profile(28);
        using var window = machine.Launch(28);
        window.WaitForScene(Screens.Main);
        window.ParkPointer();
        // Before the prompt comes (1.5 s after the screen opens), the focus goes to the install button.
        window.Key("Tab");
        window.WaitForScreen("the install button focused", s => Ringed(s) is ["InstallButton"]);
        // With the prompt up, Ringed looks for dimmed rings on the main buttons, so a count of 0
        // means the install button lost its ring, not that the backdrop merely darkened it.
        window.WaitForScreen("the rate prompt without a focus ring", s => _screens.RatePromptShown(s) && Ringed(s).Count == 0);
        var mark = window.LineCount;

        window.Key("Return");
        window.Key("space");
        window.WatchScreen("the prompt still up", TimeSpan.FromSeconds(1), _screens.RatePromptShown);
        Assert.Empty(window.LinesSince(mark, l => l.Contains("Toast shown", StringComparison.Ordinal)));
        Assert.False(File.Exists(Path.Combine(phone.DownloadFolder, SampleMod.FileName)), "Enter pressed the install button beneath the prompt.");

        // Shift+Tab from no focus lands on the last button, "Not now".
        window.Key("shift+Tab");
        window.WaitForScreen("'Not now' focused", s => Ringed(s) is ["RateNo"]);
        window.Key("Return");
        // The install button had the focus before the prompt came, so it gets it back; in the test
        // above nothing had it, and no ring shows after the prompt goes.
        window.WaitForScreen("the install button focused again", s => _screens.Shows(s, Screens.Main) && Ringed(s) is ["InstallButton"]);
        Assert.Equal(0, window.Close());
    }

    [Fact]
    public void The_back_key_still_quits_from_the_main_screen_with_the_prompt_up()
    {
        using var machine = TestMachine.Start(app);
        using var window = machine.Launch(28);
        window.WaitForScene(Screens.Main);
        window.WaitForScreen("the rate prompt", _screens.RatePromptShown);
        // Puts the focus on a prompt button first, so Escape is tried while the prompt holds the
        // keyboard.
        window.Key("Tab");
        window.Key("Escape");
        Assert.True(window.WaitForExit(TimeSpan.FromSeconds(15)), window.Output());
        Assert.Equal(0, window.ExitCode);
    }

    // The buttons showing a focus ring; under the prompt a main-screen button's ring would show dimmed.
    private List<string> Ringed(Screenshot shot)
    {
        var main = _screens[Screens.Main];
        if (!_screens.RatePromptShown(shot))
        {
            return [.. main.VisibleButtons.Where(b => _screens.FocusRing(shot, Screens.Main, b))];
        }
        // Main buttons are beneath the backdrop and matched in the dimmed ring colour, the
        // prompt's own in the bright one; a ring on either side ends up in the same list.
        return [.. main.VisibleButtons.Where(b => _screens.FocusRing(shot, Screens.Main, b, dimmed: true))
            .Concat(PromptButtons.Where(b => _screens.FocusRing(shot, Screens.Main, b)))];
    }
}
