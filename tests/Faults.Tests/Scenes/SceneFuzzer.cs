using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Scenes;

namespace Faults.Tests.Scenes;

/// <summary>
/// Mutates scene files and loads each mutant through <see cref="SceneLoader.Validate"/>, the engine's
/// own check, from a real file. A mutant either loads, or fails with a <see cref="SceneDataException"/>
/// that names the file and an object of it (or the file level); anything else is a loader bug.
/// </summary>
public sealed class SceneFuzzer(ComponentRegistry registry, string folder, int seed)
{
    private readonly SceneMutator _mutator = new(new Random(seed));
    private readonly Random _pick = new(seed ^ 0x5eed);

    public List<string> Bugs { get; } = [];

    public int Loaded { get; private set; }

    public int Refused { get; private set; }

    public int FileLevel { get; private set; }

    /// <summary>Mutants that loaded, with the file name they were written under; the caller may run them.</summary>
    public List<(string File, byte[] Bytes)> Survivors { get; } = [];

    public void Run(IReadOnlyList<(string File, byte[] Bytes)> seeds, int mutants)
    {
        foreach (var (file, bytes) in seeds)
        {
            Expect(file, bytes, new SceneMutation(bytes, "the original file", true));
        }
        for (var i = 0; i < mutants && Bugs.Count < 10; i++)
        {
            var (file, bytes) = seeds[_pick.Next(seeds.Count)];
            SceneMutation mutant;
            try
            {
                mutant = _mutator.Mutate(bytes);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // The mutator itself could not make this one (e.g. a node it cannot place): skip it.
                continue;
            }
            Expect(file, bytes, mutant, i);
        }
    }

    private void Expect(string file, byte[] original, SceneMutation mutant, int index = -1)
    {
        var path = Path.Combine(folder, file);
        File.WriteAllBytes(path, mutant.Bytes);
        FaultTally.Case();
        FaultTally.FileChecked();
        if (!mutant.StillValid)
        {
            FaultTally.Fault();
        }
        var where = $"seed {seed}, mutant {index} of {file} ({mutant.What})";
        try
        {
            SceneLoader.Validate(path, registry);
            Loaded++;
            if (!mutant.StillValid && Survivors.Count < 500)
            {
                Survivors.Add((file, mutant.Bytes));
            }
        }
        catch (SceneDataException e)
        {
            Refused++;
            FileLevel += e.ObjectName == SceneDataException.FileLevel ? 1 : 0;
            if (mutant.StillValid)
            {
                Bugs.Add($"{where}: a valid file was refused: {e.Message}");
            }
            else if (Problem(file, mutant.Bytes, e) is { } problem)
            {
                Bugs.Add($"{where}: {problem}: {e.Message}");
            }
        }
        catch (Exception e)
        {
            Bugs.Add($"{where}: {e.GetType().Name} instead of a scene data error: {e.Message}{Environment.NewLine}{e.StackTrace}");
            Save(file, index, mutant.Bytes, original);
        }
    }

    /// <summary>What is wrong with the error's naming, or null.</summary>
    private static string? Problem(string file, byte[] bytes, SceneDataException e)
    {
        if (e.File != file)
        {
            return $"names the file '{e.File}'";
        }
        if (!e.Message.StartsWith($"{file}: object '{e.ObjectName}': ", StringComparison.Ordinal))
        {
            return "the message does not start with the file and the object";
        }
        if (string.IsNullOrWhiteSpace(e.Problem))
        {
            return "says nothing of what is wrong";
        }
        if (e.ObjectName is SceneDataException.FileLevel or "(unnamed)")
        {
            return null;
        }
        return NamesIn(bytes).Contains(e.ObjectName) ? null : $"names the object '{e.ObjectName}', which is not in the file";
    }

    /// <summary>Every "name" text of the file, wherever it stands.</summary>
    private static HashSet<string> NamesIn(byte[] bytes)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 256 });
            var stack = new Stack<JsonElement>([doc.RootElement]);
            while (stack.Count > 0)
            {
                var e = stack.Pop();
                if (e.ValueKind == JsonValueKind.Object)
                {
                    foreach (var p in e.EnumerateObject())
                    {
                        if (p.NameEquals("name") && p.Value.ValueKind == JsonValueKind.String)
                        {
                            names.Add(p.Value.GetString()!);
                        }
                        stack.Push(p.Value);
                    }
                }
                else if (e.ValueKind == JsonValueKind.Array)
                {
                    foreach (var item in e.EnumerateArray())
                    {
                        stack.Push(item);
                    }
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
        }
        return names;
    }

    private void Save(string file, int index, byte[] mutant, byte[] original)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "scene-fuzz-failures");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, $"{seed}-{index}-{file}"), mutant);
        File.WriteAllText(Path.Combine(dir, $"{seed}-{index}-{file}.original"), Encoding.UTF8.GetString(original));
    }
}
