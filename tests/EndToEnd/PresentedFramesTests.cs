namespace EndToEnd;

/// <summary>What the window put on screen, frame by frame, as the app logs it with its hidden test switch.</summary>
public sealed class PresentedFramesTests(PublishedApp app)
{
    private const string Presented = "Presented: ";

    [Fact]
    public void The_loading_text_with_its_last_dot_is_on_screen_before_the_main_screen_replaces_it()
    {
        using var machine = TestMachine.Start(app);
        using var window = machine.Launch(30, hiddenFolder: null, ["--log-presented-texts"]);
        window.WaitForScene(Screens.Main);
        window.WaitForLine(0, l => l.Contains(Presented + "Sky Islands | Isle pack", StringComparison.Ordinal), "for the main screen on screen");
        var pictures = window.Lines
            .Where(l => l.Text.Contains(Presented, StringComparison.Ordinal))
            .Select(l => l.Text[(l.Text.IndexOf(Presented, StringComparison.Ordinal) + Presented.Length)..].Split(" | "))
            .ToList();
        var firstMain = pictures.FindIndex(p => p.Contains("Install mod"));
        Assert.True(firstMain > 0, window.Output());
        var loadingTexts = pictures.Take(firstMain).Select(p => p.FirstOrDefault(t => t.StartsWith("LOADING", StringComparison.Ordinal))).OfType<string>().Distinct().ToList();
        Assert.Equal(["LOADING.", "LOADING..", "LOADING..."], loadingTexts);
        // The last picture before the main screen is the loading screen with all its dots.
        Assert.Contains("LOADING...", pictures[firstMain - 1]);
        Assert.Equal(0, window.Close());
    }
}
