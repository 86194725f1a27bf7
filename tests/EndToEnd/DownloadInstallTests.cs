namespace EndToEnd;

/// <summary>Installing on an Android 9 phone (API level 28): the mod goes into the shared Download folder.</summary>
public sealed class DownloadInstallTests(PublishedApp app)
{
    private readonly Screens _screens = new(app);

    [Fact]
    public void Install_copies_the_mod_into_Download_with_a_toast_and_a_second_press_shows_none_and_leaves_one_file()
    {
        using var machine = TestMachine.Start(app);
        var phone = machine.Profile(28);
        using var window = machine.Launch(28);
        var journey = new Journey(window, _screens);
        journey.MainReady();
        var below = journey.MainBackground;
        window.WaitForScreen("no toast yet", s => Screens.NoToast(s, below));

        var mark = window.LineCount;
        journey.Click(Screens.Main, "InstallButton");
        var toast = window.WaitForLine(mark, l => l.Contains("Toast shown: ", StringComparison.Ordinal), "for the install toast");
        var shownText = toast.Text[(toast.Text.IndexOf("Toast shown: ", StringComparison.Ordinal) + "Toast shown: ".Length)..];
        Assert.StartsWith("Load to:", shownText);
        Assert.Equal($"Load to:{phone.DownloadFolder}/{SampleMod.FileName}", shownText);
        var shot = window.WaitForScreen("the toast above the banner strip", s => Screens.ToastShown(s, below) && Screens.BannerShown(s));
        // The destination is the point of this toast: it must be readable, broken across lines inside the box.
        var box = Screens.ToastBox(shot, below)!.Value;
        // Three lines of 16 px text at 1.25 line spacing, and 12 above and below.
        Assert.True(box.Height >= (3 * 16 * 1.25f) + (2 * 12) - 2, $"The long destination should take several lines; the toast box is {box}.");
        Assert.True(Screens.InkInToastPadding(shot, box) == 0, $"The toast text runs past the edges of its box {box}.");

        var copy = Path.Combine(phone.DownloadFolder, SampleMod.FileName);
        Assert.True(File.Exists(copy), $"{copy} was not created.");
        Assert.Equal(File.ReadAllBytes(app.PackagedMod), File.ReadAllBytes(copy));
        Assert.Single(Directory.GetFiles(phone.DownloadFolder));

        // A short toast: gone after two seconds.
        window.WaitForScreen("the toast gone", s => Screens.NoToast(s, below), TimeSpan.FromSeconds(10));

        // The second press fails at the copy (the name is taken): no toast, still one file.
        mark = window.LineCount;
        journey.Click(Screens.Main, "InstallButton");
        window.WaitForLine(mark, l => l.Contains("loadButton failed", StringComparison.Ordinal), "telling that the second copy failed");
        window.WatchScreen("no toast after the second press", TimeSpan.FromSeconds(2.5), s => Screens.NoToast(s, below));
        Assert.Empty(window.LinesSince(mark, l => l.Contains("Toast shown", StringComparison.Ordinal)));
        Assert.Equal([copy], Directory.GetFiles(phone.DownloadFolder));
        Assert.Equal(File.ReadAllBytes(app.PackagedMod), File.ReadAllBytes(copy));
        Assert.False(window.HasExited, "A failed copy must not end the app." + Environment.NewLine + window.Output());

        Assert.Equal(0, window.Close());
    }
}
