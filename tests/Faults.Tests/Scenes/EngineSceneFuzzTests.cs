using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Ui;

namespace Faults.Tests.Scenes;

/// <summary>
/// Several thousand broken variants of scene files that use the whole format, loaded by the engine:
/// no crash, every error names the file and the object, valid files always load, and a mutant that
/// passes the check also runs.
/// </summary>
public sealed class EngineSceneFuzzTests : IDisposable
{
    private const int Seed = 20_260_601;
    private const int Mutants = 5000;

    private readonly TempFolder _folder = new("faults-scene-fuzz-");

    public void Dispose() => _folder.Dispose();

    private static ComponentRegistry Registry() => new ComponentRegistry().Add<FuzzProbe>().Add<FuzzLinks>();

    [Fact]
    public void Broken_scene_files_are_refused_by_name_and_valid_ones_load_and_run()
    {
        TestContext.Current.TestOutputHelper?.WriteLine($"seed {Seed}");
        FaultTally.Note($"engine scene fuzz: seed {Seed}, {Mutants} mutants");
        var seeds = FuzzSeeds.All.Select(s => (s.File, Encoding.UTF8.GetBytes(s.Text))).ToList();
        var fuzzer = new SceneFuzzer(Registry(), _folder.Path, Seed);
        fuzzer.Run(seeds, Mutants);
        TestContext.Current.TestOutputHelper?.WriteLine(
            $"{Mutants} mutants: {fuzzer.Loaded} loaded, {fuzzer.Refused} refused ({fuzzer.FileLevel} at file level), {fuzzer.Survivors.Count} run");

        var bugs = new List<string>(fuzzer.Bugs);
        foreach (var (file, bytes) in fuzzer.Survivors)
        {
            if (RunScene(file, bytes) is { } failure)
            {
                bugs.Add(failure);
            }
        }
        Assert.True(bugs.Count == 0, string.Join(Environment.NewLine, bugs.Take(10)));
        Assert.True(fuzzer.Refused > Mutants / 2, $"only {fuzzer.Refused} of {Mutants} mutants were refused: the mutations are too mild");
    }

    /// <summary>Starts a runtime on a mutant that passed the check, and clicks every button in it.</summary>
    private string? RunScene(string file, byte[] bytes)
    {
        var dir = Directory.CreateDirectory(Path.Combine(_folder.Path, "run", Guid.NewGuid().ToString("N"))).FullName;
        File.WriteAllBytes(Path.Combine(dir, file), bytes);
        File.WriteAllText(Path.Combine(dir, "build.json"), $$"""{"scenes": ["{{file}}"]}""");
        var runtime = TestRuntime.Create(dir, Registry());
        try
        {
            var host = new HeadlessHost(runtime).Start();
            host.Step(2);
            foreach (var obj in runtime.World.AllObjects.Where(o => o.Element<ButtonElement>() is not null).ToList())
            {
                host.ClickAt(obj.Rect.X + (obj.Rect.Width / 2), obj.Rect.Y + (obj.Rect.Height / 2));
            }
            runtime.Scenes.Load(0);
            host.Step(2);
            var errors = host.Errors.ToList();
            return errors.Count == 0 ? null : $"a mutant of {file} that loaded logged errors when run: {errors[0].Message}";
        }
        catch (Exception e)
        {
            return $"a mutant of {file} that loaded threw when run: {e.GetType().Name}: {e.Message}";
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
