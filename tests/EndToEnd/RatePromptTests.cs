/*
 * Times the rate prompt from the main screen's load, then follows it through a dismissal, a visit
 * to the guide and a restart. The first appearance is polled picture by picture, because showing
 * too early is as wrong as not showing. The second launch reuses the same machine, so it starts
 * from what the first one left there.
 */
namespace EndToEnd;

/// <summary>The rate prompt: 1.5 s after the main screen opens, once per launch, back after a restart.</summary>
public sealed class RatePromptTests(PublishedApp app)
{
    private const double Delay = 1.5;

    private readonly Screens _screens = new(app);

    [Fact]
    public void Rate_prompt_shows_after_a_moment_once_per_launch_hides_on_no_and_returns_after_a_restart()
    {
        using var machine = TestMachine.Start(app);
        var window = machine.Launch(30);
        // Counted on the app's clock, as TakenAt is, so the two can be subtracted.
        var opened = window.WaitForScene(Screens.Main).At;

        // Not before the delay, then there.
        var before = 0;
        while (true)
        {
            var shot = window.Shot();
            var since = (shot.TakenAt - opened).TotalSeconds;
            if (_screens.RatePromptShown(shot))
            {
                Assert.True(since >= Delay - 0.2, $"The rate prompt showed {since:F2} s after the main screen opened, before {Delay} s.");
                break;
            }
            // Counts only pictures from the first 1.2 s, clear of the 1.3 s from which the prompt
            // is accepted.
            before += _screens.Shows(shot, Screens.Main) && since < Delay - 0.3 ? 1 : 0;
            if (since > Delay + 5)
            {
                window.Fail($"No rate prompt {since:F1} s after the main screen opened.", shot);
            }
            Thread.Sleep(30);
        }
        // Without this, a first picture taken at 3 s with the prompt already up would pass the
        // timing check.
        Assert.True(before > 0, "The main screen should have been seen without the prompt first.");

        var journey = new Journey(window, _screens);
        journey.Click(Screens.Main, "RateNo");
        window.WaitForScreen("the main screen without the prompt", s => _screens.Shows(s, Screens.Main));

        // Once per launch: back on the main screen, no prompt.
        journey.Click(Screens.Main, "GuideButton");
        window.WaitForScene(2);
        journey.Click(2, "HomeButton");
        window.WaitForScene(Screens.Main);
        window.WaitForScreen("the main screen again", s => _screens.Shows(s, Screens.Main));
        // Watches for 3 s, twice the delay, so a prompt timed afresh from this return would be
        // seen.
        window.WatchScreen("the main screen, no second prompt", TimeSpan.FromSeconds(Delay + 1.5), s => _screens.Shows(s, Screens.Main));

        window.Key("Escape");
        Assert.True(window.WaitForExit(TimeSpan.FromSeconds(15)), window.Output());
        Assert.Equal(0, window.ExitCode);

        // A new launch on the same phone asks again.
        var again = machine.Launch(30);
        again.WaitForScene(Screens.Main);
        again.WaitForScreen("the rate prompt after a restart", _screens.RatePromptShown, TimeSpan.FromSeconds(Delay + 5));
        Assert.Equal(0, again.Close());
    }
}
