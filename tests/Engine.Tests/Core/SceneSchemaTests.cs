using System.Text;
using System.Text.Json;
using Engine.Scenes;
using Json.Schema;
using static Engine.Tests.Core.SceneFixture;

namespace Engine.Tests.Core;

/// <summary>The scene format's schema against the app's scenes, the scene-data cases and the loader.</summary>
public class SceneSchemaTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "scene-schema");
    private static readonly JsonSchema Schema = JsonSchema.FromFile(Path.Combine(Folder, "scene.schema.json"));

    // Problems of form, which the schema states; the others need the registered component types or
    // the other objects of the scene.
    private static readonly string[] FormProblems = ["must be [x, y, width, height]", "unknown property", "a colour", "'type' must be a text"];

    public static TheoryData<string> AppScenes =>
        [.. Directory.GetFiles(Path.Combine(Folder, "app-scenes"), "*.json").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(AppScenes))]
    public void Every_app_scene_fits_the_schema(string file)
    {
        var (valid, errors) = Check(File.ReadAllText(Path.Combine(Folder, "app-scenes", file)));
        Assert.True(valid, $"{file}: {errors}");
    }

    [Theory]
    [MemberData(nameof(SceneDataTests.Broken), MemberType = typeof(SceneDataTests))]
    public void The_schema_refuses_a_broken_scene_case_exactly_when_its_problem_is_one_of_form(string objects, string obj, string problem)
    {
        var ofForm = FormProblems.Any(problem.Contains);
        var valid = Check(Scene("broken", objects)).Valid;
        Assert.True(valid != ofForm, $"object '{obj}', '{problem}': the schema {(valid ? "accepts" : "refuses")} it");
    }

    [Theory]
    [InlineData("""{"name": "s", "background": "#000000", "objects": []}""", true)]
    [InlineData("""{"name": "s", "objects": [], "extra": 1}""", false)]
    [InlineData("""{"name": "s"}""", false)]
    [InlineData("""{"objects": []}""", false)]
    [InlineData("""[1, 2]""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "tag": null, "active": false, "children": [{"name": "B", "rect": [0, 0, 1, 1]}]}]}""", true)]
    [InlineData("""{"name": "s", "objects": [{"name": ""}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "rect": [-10000, 10000, 0, 10000]}]}""", true)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "rect": [-10001, 0, 1, 1]}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "rect": [0, 0, -1, 1]}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "rect": [0, 0, 1, 10001]}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "rect": [0, 0, 1, "2"]}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "rect": [0, 0, 1e400, 1]}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "panel": {"radius": 1000, "colour": "#11223344"}}]}""", true)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "panel": {"radius": 1000.5}}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "panel": {"radius": -1}}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "panel": {"colour": "# 12345"}}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "panel": {"border": "#1234567"}}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "panel": {"modal": true}}]}""", true)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "panel": {"modal": "yes"}}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "text": {"text": null, "size": 4, "align": "left", "valign": "top"}}]}""", true)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "text": {"size": 200.5}}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "text": {"valign": "bottom"}}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "image": {"asset": "a.png", "tint": "#112233"}}]}""", true)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "image": {"asset": ""}}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "button": {"label": null, "interactable": false}}]}""", true)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "button": {"size": 3.9}}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "components": [{"type": "Recorder", "fields": {"label": "x", "number": 4, "flag": true}}]}]}""", true)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "components": [{"type": "Recorder", "fields": {"label": null}}]}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "components": [{"type": "Linker", "fields": {"target": {"ref": "A", "x": 1}}}]}]}""", false)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "components": [{"type": "Recorder"}], "button": {"onClick": [{"object": null, "component": "Recorder", "method": "Pressed"}]}}]}""", true)]
    [InlineData("""{"name": "s", "objects": [{"name": "A", "components": [{"type": "Recorder"}], "button": {"onClick": [{"component": "Recorder", "method": "PressedWith", "arg": null}]}}]}""", false)]
    public void The_loader_and_the_schema_agree_at_the_edges_of_the_format(string scene, bool accepted)
    {
        Assert.Equal(accepted, LoaderAccepts(scene));
        Assert.Equal(accepted, Check(scene).Valid);
    }

    private static (bool Valid, string Errors) Check(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var result = Schema.Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
        var errors = (result.Details ?? []).Where(d => d.Errors is not null)
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}"));
        return (result.IsValid, string.Join("; ", errors));
    }

    private static bool LoaderAccepts(string text)
    {
        try
        {
            SceneLoader.Parse("s.json", Encoding.UTF8.GetBytes(text), Registry());
            return true;
        }
        catch (SceneDataException)
        {
            return false;
        }
    }
}
