using System.Text.Json.Nodes;
using Engine.Rendering;

namespace EndToEnd;

/// <summary>
/// One screen's layout as its scene data gives it: where each object sits on the canvas and what
/// colour it is drawn in. The tests aim and look where the scene says, so they follow the layout.
/// </summary>
internal sealed class SceneLayout
{
    private readonly Dictionary<string, JsonObject> _objects = new(StringComparer.Ordinal);

    private SceneLayout(int buildIndex, JsonObject scene)
    {
        BuildIndex = buildIndex;
        Name = (string)scene["name"]!;
        Background = Colour((string?)scene["background"]) ?? throw new InvalidDataException($"Scene {Name} has no background.");
        Collect(scene["objects"]!.AsArray());
    }

    public int BuildIndex { get; }

    public string Name { get; }

    public Rgba Background { get; }

    /// <summary>The scene with this build index, from the published app's build list.</summary>
    public static SceneLayout Load(string scenesFolder, int buildIndex)
    {
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(scenesFolder, "build.json")))!["scenes"]!.AsArray();
        var file = (string)list[buildIndex]!;
        return new SceneLayout(buildIndex, JsonNode.Parse(File.ReadAllText(Path.Combine(scenesFolder, file)))!.AsObject());
    }

    public RectF Rect(string objectName)
    {
        var rect = Object(objectName)["rect"]?.AsArray() ?? throw new InvalidDataException($"{Name}/{objectName} has no rect.");
        return new RectF((float)rect[0]!, (float)rect[1]!, (float)rect[2]!, (float)rect[3]!);
    }

    /// <summary>A button's own fill, a panel's colour or a text's colour.</summary>
    public Rgba Fill(string objectName)
    {
        var o = Object(objectName);
        var text = (string?)o["button"]?["fill"] ?? (string?)o["panel"]?["colour"] ?? (string?)o["text"]?["colour"];
        return Colour(text) ?? throw new InvalidDataException($"{Name}/{objectName} has no colour.");
    }

    public bool Has(string objectName) => _objects.ContainsKey(objectName);

    /// <summary>Whether a held-back-button component names this button: it is grey for a moment after the screen opens.</summary>
    public bool HeldBack(string button) => _objects.Values.Any(o =>
        o["components"] is JsonArray components
        && components.Any(c => (string?)c!["type"] == "ZaderjkaButton" && (string?)c["fields"]?["_buttonDelay"]?["ref"] == button));

    /// <summary>Names of the buttons shown when the screen opens, in scene order.</summary>
    public IReadOnlyList<string> VisibleButtons => [.. _objects.Values
        .Where(o => o["button"] is not null && !HiddenAtStart(o))
        .Select(o => (string)o["name"]!)];

    /// <summary>A point inside a button that its label never covers: a little in from its left edge, half-way down.</summary>
    public (float X, float Y) PlainSpot(string objectName)
    {
        var r = Rect(objectName);
        return (r.X + 7, r.Y + (r.Height / 2));
    }

    public static (float X, float Y) Centre(RectF r) => (r.X + (r.Width / 2), r.Y + (r.Height / 2));

    private JsonObject Object(string name) =>
        _objects.TryGetValue(name, out var o) ? o : throw new KeyNotFoundException($"Scene {Name} has no object '{name}'.");

    private readonly HashSet<JsonObject> _hidden = [];

    private bool HiddenAtStart(JsonObject o) => _hidden.Contains(o);

    private void Collect(JsonArray objects, bool parentHidden = false)
    {
        foreach (var node in objects)
        {
            var o = node!.AsObject();
            var hidden = parentHidden || (bool?)o["active"] == false;
            _objects[(string)o["name"]!] = o;
            if (hidden)
            {
                _hidden.Add(o);
            }
            if (o["children"] is JsonArray children)
            {
                Collect(children, hidden);
            }
        }
    }

    private static Rgba? Colour(string? text) => Rgba.TryParse(text, out var c) ? c : null;
}
