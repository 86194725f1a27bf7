using System.Text.Json.Nodes;

namespace EndToEnd;

/// <summary>The published folder is the whole app: it starts and runs where no .NET SDK or runtime is installed.</summary>
public sealed class PublishedBuildTests(PublishedApp app)
{
    private readonly Screens _screens = new(app);

    /// <summary>
    /// Symbols, the crash dumper, the debugger libraries, the alternative garbage collectors and the
    /// tracing provider: nothing the app loads, so nothing a publish or a package ships.
    /// </summary>
    public static bool IsDebuggingLeftover(string path) =>
        System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileName(path),
            @"(\.pdb|\.dbg|\.dwarf)$|^createdump|mscordaccore|mscordbi|clrgc|coreclrtraceptprovider|^Microsoft\.DiaSymReader\.Native");

    [Fact]
    public void The_third_party_notices_cover_every_package_the_published_folder_holds()
    {
        var notices = File.ReadAllText(Path.Combine(PublishedApp.RepositoryRoot, "THIRD-PARTY-NOTICES.txt"));
        var libraries = JsonNode.Parse(File.ReadAllText(Path.Combine(app.Folder, "ModInstaller.deps.json")))!["libraries"]!.AsObject();
        var shipped = libraries.Where(l => l.Value!["type"]!.GetValue<string>() is "package" or "runtimepack").Select(l => l.Key.Split('/')).ToList();
        Assert.Contains(shipped, l => l[0].StartsWith("runtimepack.Microsoft.NETCore.App.Runtime", StringComparison.Ordinal));
        foreach (var library in shipped)
        {
            var (name, version) = (library[0], library[1]);
            var heading = name.StartsWith("runtimepack.", StringComparison.Ordinal) ? "The .NET runtime" : $"{name} {version}";
            Assert.True(notices.Contains(heading, StringComparison.Ordinal), $"THIRD-PARTY-NOTICES.txt has no part for {name} {version}.");
        }
        foreach (var part in new[] { "raylib 5.5", "GLFW", "DejaVu Sans Bold" })
        {
            Assert.Contains(part, notices);
        }
    }

    [Fact]
    public void Published_app_carries_its_runtime_and_runs_with_the_SDK_hidden()
    {
        // It runs without them: the rest of this test starts it.
        Assert.DoesNotContain(Directory.EnumerateFiles(app.Folder, "*", SearchOption.AllDirectories), IsDebuggingLeftover);
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(app.Folder, "ModInstaller.runtimeconfig.json")))!["runtimeOptions"]!;
        Assert.NotNull(config["includedFrameworks"]);
        Assert.Null(config["frameworks"]);
        foreach (var part in new[] { "libcoreclr.so", "libhostfxr.so", "libraylib.so", "ModInstaller.dll", "scenes/build.json", $"assets/{SampleMod.FileName}" })
        {
            Assert.True(File.Exists(Path.Combine(app.Folder, part)), $"The published folder lacks {part}.");
        }

        using var machine = TestMachine.Start(app);
        var sdk = SdkHider.SdkFolder();
        var problem = SdkHider.Problem();
        if (problem is null)
        {
            // The command line alone, then the window, each in a world where the SDK's folder is empty.
            var (listed, listing) = SdkHider.Run(sdk!, "/bin/ls", machine.Environment, "-A", sdk!);
            Assert.True(listed == 0 && listing.Trim().Length == 0, $"The SDK's folder should look empty, but lists: {listing}");
            var (code, output) = SdkHider.Run(sdk!, app.Executable, machine.Environment, "--help");
            Assert.True(code == 0, output);
            Assert.Contains("--api-level", output);
            Assert.Contains("--storage", output);
        }
        else
        {
            TestContext.Current.TestOutputHelper?.WriteLine($"The SDK stays visible to the app ({problem}); the app still gets no .NET on PATH or in its environment.");
        }

        using var window = machine.Launch(30, hiddenFolder: problem is null ? sdk : null);
        window.WaitForScene(Screens.Main);
        window.WaitForScreen("the main screen", s => _screens.Shows(s, Screens.Main) || _screens.RatePromptShown(s));

        // The runtime the process runs on is the one in the published folder.
        var maps = File.ReadAllLines($"/proc/{window.ProcessId}/maps");
        var coreclr = maps.Where(l => l.EndsWith("/libcoreclr.so", StringComparison.Ordinal)).Select(l => l[l.IndexOf('/', StringComparison.Ordinal)..]).Distinct().ToList();
        Assert.Equal([Path.Combine(app.Folder, "libcoreclr.so")], coreclr);
        if (sdk is not null)
        {
            Assert.DoesNotContain(maps, l => l.Contains(sdk + "/", StringComparison.Ordinal));
        }
        Assert.Equal(0, window.Close());
    }
}
