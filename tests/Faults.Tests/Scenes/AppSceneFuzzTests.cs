using Engine.Scenes;
using Faults.Tests.App;
using ModInstaller;

namespace Faults.Tests.Scenes;

/// <summary>
/// The app's own scene files, broken several thousand ways and checked with the app's component
/// registry: no crash, every refusal names the file and the object, the real files always load, and
/// mutants that pass the check run in the real app without an exception escaping a frame.
/// </summary>
public sealed class AppSceneFuzzTests : IDisposable
{
    private const int Seed = 4_817_263;
    private const int Mutants = 5000;
    private const int Runs = 60;

    private readonly TempFolder _folder = new("faults-app-fuzz-");

    public void Dispose() => _folder.Dispose();

    private static string ScenesFolder => Path.Combine(AppContext.BaseDirectory, "scenes");

    private static List<string> SceneFiles() => [.. BuildList.Read(Path.Combine(ScenesFolder, "build.json"))];

    [Fact]
    public void Broken_app_scenes_are_refused_by_name_and_the_real_ones_load()
    {
        TestContext.Current.TestOutputHelper?.WriteLine($"seed {Seed}");
        FaultTally.Note($"app scene fuzz: seed {Seed}, {Mutants} mutants");
        var files = SceneFiles();
        Assert.True(files.Count >= 9, $"only {files.Count} scenes in the build list");
        var seeds = files.Select(f => (Path.GetFileName(f), File.ReadAllBytes(f))).ToList();
        var fuzzer = new SceneFuzzer(AppHost.Components(), _folder.Path, Seed);
        fuzzer.Run(seeds, Mutants);
        TestContext.Current.TestOutputHelper?.WriteLine(
            $"{Mutants} mutants of {files.Count} scenes: {fuzzer.Loaded} loaded, {fuzzer.Refused} refused ({fuzzer.FileLevel} at file level)");

        var bugs = new List<string>(fuzzer.Bugs);
        foreach (var (file, bytes) in fuzzer.Survivors.Take(Runs))
        {
            if (RunInApp(files, file, bytes) is { } failure)
            {
                bugs.Add(failure);
            }
        }
        Assert.True(bugs.Count == 0, string.Join(Environment.NewLine, bugs.Take(10)));
        Assert.True(fuzzer.Refused > Mutants / 2, $"only {fuzzer.Refused} of {Mutants} mutants were refused: the mutations are too mild");
    }

    /// <summary>
    /// Starts the app with one scene replaced by a mutant that passed the check, opens that scene and
    /// presses every button on it. What the app's code makes of odd values is its own affair (errors are
    /// contained and logged); no exception may leave a frame.
    /// </summary>
    private string? RunInApp(List<string> files, string mutated, byte[] bytes)
    {
        var dir = Directory.CreateDirectory(Path.Combine(_folder.Path, "run", Guid.NewGuid().ToString("N"))).FullName;
        var scenes = Directory.CreateDirectory(Path.Combine(dir, "scenes")).FullName;
        foreach (var f in files)
        {
            File.Copy(f, Path.Combine(scenes, Path.GetFileName(f)));
        }
        File.Copy(Path.Combine(ScenesFolder, "build.json"), Path.Combine(scenes, "build.json"));
        File.WriteAllBytes(Path.Combine(scenes, mutated), bytes);
        var index = files.FindIndex(f => Path.GetFileName(f) == mutated);
        using var folder = new TempFolder("faults-app-fuzz-run-");
        try
        {
            using var app = new FaultApp(apiLevel: 35, folder: folder, buildList: Path.Combine(scenes, "build.json"));
            app.Host.Start();
            app.Host.Step(2);
            app.Runtime.Scenes.Load(index);
            app.Host.Step(2);
            foreach (var button in app.Runtime.Ui.PressableButtons.ToList())
            {
                app.Runtime.MainThread.Post(() => app.Runtime.Ui.Press(button), "fuzz press");
                app.Host.Step();
            }
            app.Host.StepSeconds(3);
            return null;
        }
        catch (Exception e)
        {
            return $"a mutant of {mutated} that passed the check threw out of a frame: {e.GetType().Name}: {e.Message}";
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
