using System.Diagnostics;

namespace EndToEnd;

/// <summary>
/// The app checks its scenes while its window opens: broken scene data found then still ends the app
/// with its message and exit code before anything shows.
/// </summary>
public sealed class BrokenSceneStartTests(PublishedApp app)
{
    [Fact]
    public void A_broken_later_scene_ends_the_app_with_1_and_its_window_is_never_shown()
    {
        PackageTool.SkipUnless("x11-utils", "xev");
        using var machine = TestMachine.Start(app);
        var folder = Path.Combine(machine.Folder, "app");
        var copied = PackageTool.Run("cp", ["-a", app.Folder, folder]);
        Assert.True(copied.ExitCode == 0, copied.Stderr);
        File.WriteAllText(Path.Combine(folder, "scenes", "5-newer-phones.json"),
            """{"name": "Newer phones", "objects": [{"name": "Button", "components": [{"type": "NoSuchPart"}]}]}""");

        var events = WatchTopLevelWindows(machine.X.DisplayName, () =>
        {
            var (code, _, stderr) = PackageTool.Run(Path.Combine(folder, PublishedApp.ExecutableName), ["--storage", machine.StorageRoot, "--report-first-frame"], machine.Environment);
            Assert.True(code == 1, $"exit {code}:{Environment.NewLine}{stderr}");
            Assert.Contains("error: the app cannot start, its scene data is broken", stderr);
            Assert.Contains("5-newer-phones.json", stderr);
            Assert.Contains("unknown component type 'NoSuchPart'", stderr);
            Assert.DoesNotContain("first-frame", stderr);
        });

        // The window was made (the scenes were checked while it opened), and never mapped.
        Assert.Contains("CreateNotify", events);
        Assert.DoesNotContain("MapNotify", events);
    }

    // What xev saw of the root window's children (made, mapped, gone) while the action ran.
    private static string WatchTopLevelWindows(string display, Action action)
    {
        var info = new ProcessStartInfo("xev") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-display", display, "-root", "-event", "substructure" })
        {
            info.ArgumentList.Add(arg);
        }
        using var xev = Process.Start(info)!;
        var output = xev.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            // Time to select the events: the app's window comes a few hundred milliseconds after its start.
            Thread.Sleep(500);
            action();
            // Events of the window's end reach xev a moment later.
            Thread.Sleep(300);
        }
        finally
        {
            ProcessTree.Stop(xev);
        }
        return output.Result;
    }
}
