using System.Diagnostics;

namespace EndToEnd;

/// <summary>Two windows of the app on one phone, a person selecting the same folder in both at once.</summary>
public sealed class ConcurrentInstallTests(PublishedApp app)
{
    private const int Home = 0;
    private const int Rounds = 20;
    private const string Loaded = "Toast shown: Successfully loaded";

    private readonly Screens _screens = new(app);

    [Fact]
    public void Two_windows_on_one_phone_installing_at_once_each_complete_under_their_own_names()
    {
        using var machine = TestMachine.Start(app, width: 1600, height: 1024);
        var picked = Directory.CreateDirectory(Path.Combine(machine.Home, "Mods")).FullName;
        using var left = machine.Launch(34);
        using var right = machine.Launch(34);
        right.Move(left.Geometry().Width + 16, 0);
        var journeys = new[] { new Journey(left, _screens), new Journey(right, _screens) };
        foreach (var journey in journeys)
        {
            journey.MainReady();
        }
        var packaged = File.ReadAllBytes(app.PackagedMod);

        for (var round = 1; round <= Rounds; round++)
        {
            foreach (var journey in journeys)
            {
                var window = journey.Window;
                journey.OpenPicker();
                ClickUntil(window, PickerLayout.Centre(PickerLayout.Place(Home)), $"round {round}: the home folder listed", s => Screens.PickerRows(s) == 1);
                ClickUntil(window, PickerLayout.Centre(PickerLayout.Row(0)), $"round {round}: the folder entered", s => Screens.PickerShown(s) && Screens.PickerRows(s) == 0);
            }
            var marks = journeys.Select(j => j.Window.LineCount).ToArray();
            var select = PickerLayout.Centre(PickerLayout.Select);
            AppWindow.ClickBoth(left, select, right, select);
            for (var i = 0; i < journeys.Length; i++)
            {
                var window = journeys[i].Window;
                window.WaitForLine(marks[i], l => l.EndsWith(Loaded, StringComparison.Ordinal) || l.Contains("ERROR", StringComparison.Ordinal), $"round {round}: the install's end");
                Assert.True(window.LinesSince(marks[i], l => l.Contains("ERROR", StringComparison.Ordinal)).Count == 0, window.Output());
            }
            var files = Directory.GetFiles(picked);
            Assert.Equal(2 * round, files.Length);
        }

        var names = Directory.GetFiles(picked).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToList();
        var expected = Enumerable.Range(1, (2 * Rounds) - 1).Select(SampleMod.Numbered).Append(SampleMod.FileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, names);
        Assert.All(Directory.GetFiles(picked), f => Assert.Equal(packaged, File.ReadAllBytes(f)));
        Assert.Equal(0, left.Close());
        Assert.Equal(0, right.Close());
    }

    /// <summary>
    /// Clicks until the screen shows what the click leads to. Two busy windows on one loaded display
    /// now and then miss a release; clicking Home or a folder row again is harmless, and the installs,
    /// not the clicks, are what is tested.
    /// </summary>
    private static void ClickUntil(AppWindow window, (float X, float Y) point, string what, Func<Screenshot, bool> shows)
    {
        for (var attempt = 1; attempt < 3; attempt++)
        {
            window.Click(point);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(4))
            {
                if (shows(window.Shot()))
                {
                    return;
                }
                Thread.Sleep(50);
            }
        }
        window.Click(point);
        window.WaitForScreen(what, shows);
    }
}
