using System.Reflection;
using System.Text.Json;
using Engine.Core;
using Engine.IO;
using Engine.Json;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Scenes;

/// <summary>
/// Reads and checks a scene file: every object, element, component, field and button call is checked
/// against the component registry before anything is created, so a broken file fails as a whole with
/// a message naming the file, the object and the problem.
/// </summary>
public static class SceneLoader
{
    private static readonly string[] SceneKeys = ["name", "background", "objects"];
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "rect", "panel", "image", "text", "button", "components", "children"];
    private static readonly string[] PanelKeys = ["colour", "radius", "border", "modal"];
    private static readonly string[] ImageKeys = ["asset", "tint"];
    private static readonly string[] TextKeys = ["text", "size", "colour", "align", "valign"];
    private static readonly string[] ButtonKeys = ["label", "size", "interactable", "fill", "labelColour", "onClick"];
    private static readonly string[] CallKeys = ["object", "component", "method", "arg"];
    private static readonly string[] ComponentKeys = ["type", "fields"];

    /// <summary>
    /// The most a scene file or the build list may hold: the app's scenes take a few KiB, the engine's
    /// 100,000-object benchmark scene about 5 MB.
    /// </summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Checks a scene file; throws <see cref="SceneDataException"/> if it cannot be used.</summary>
    public static void Validate(string path, ComponentRegistry registry) => Load(path, registry);

    internal static SceneDefinition Load(string path, ComponentRegistry registry)
    {
        var file = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            // A FIFO or a device in place of the file is refused, not waited on or read for ever.
            bytes = RegularFile.ReadAll(path, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(file, SceneDataException.FileLevel, $"cannot be read: {ex.Message}");
        }
        return Parse(file, bytes, registry);
    }

    internal static SceneDefinition Parse(string file, ReadOnlyMemory<byte> bytes, ComponentRegistry registry)
    {
        bytes = ByteOrderMark.SkipUtf8(bytes);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException ex)
        {
            throw new SceneDataException(file, SceneDataException.FileLevel, $"not valid JSON: {ex.Message}");
        }
        using (doc)
        {
            SceneText.Check(file, bytes.Span, doc.RootElement);
            return new Reader(file, registry).Scene(doc.RootElement);
        }
    }

    private sealed class Reader(string file, ComponentRegistry registry)
    {
        private readonly Dictionary<string, ObjectDefinition> _byName = new(StringComparer.Ordinal);
        private readonly List<(ObjectDefinition Obj, JsonElement Json)> _pending = [];
        private FieldBinder? _binder;

        public SceneDefinition Scene(JsonElement root)
        {
            var at = SceneDataException.FileLevel;
            RequireKind(root, JsonValueKind.Object, at, "the file");
            CheckKeys(root, SceneKeys, at);
            var name = RequiredString(root, "name", at);
            var background = root.TryGetProperty("background", out var bg) ? Colour(bg, at, "background") : UiSystem.DefaultBackground;
            if (!root.TryGetProperty("objects", out var objects))
            {
                throw Fail(at, "missing property 'objects'");
            }
            RequireKind(objects, JsonValueKind.Array, at, "'objects'");
            var list = new List<ObjectDefinition>();
            foreach (var o in objects.EnumerateArray())
            {
                list.Add(Object(o));
            }
            // References and calls may point at any object of the scene, so they are resolved once all are known.
            foreach (var (obj, json) in _pending)
            {
                Resolve(obj, json);
            }
            return new SceneDefinition { File = file, Name = name, Background = background, Objects = list };
        }

        private ObjectDefinition Object(JsonElement json)
        {
            var guessName = json.ValueKind == JsonValueKind.Object && json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString()! : "(unnamed)";
            RequireKind(json, JsonValueKind.Object, guessName, "an object");
            var name = RequiredString(json, "name", guessName);
            if (name.Length == 0)
            {
                throw Fail(guessName, "'name' is empty");
            }
            CheckKeys(json, ObjectKeys, name);
            if (_byName.ContainsKey(name))
            {
                throw Fail(name, "another object of this scene has the same name");
            }
            var def = new ObjectDefinition
            {
                Name = name,
                Tag = OptionalString(json, "tag", name),
                Active = !json.TryGetProperty("active", out var a) || Bool(a, name, "active"),
                Rect = json.TryGetProperty("rect", out var r) ? Rect(r, name) : default,
                Panel = json.TryGetProperty("panel", out var p) ? Panel(p, name) : null,
                Image = json.TryGetProperty("image", out var i) ? Image(i, name) : null,
                Text = json.TryGetProperty("text", out var t) ? Text(t, name) : null,
                Button = json.TryGetProperty("button", out var b) ? Button(b, name) : null,
            };
            _byName[name] = def;
            if (json.TryGetProperty("components", out var comps))
            {
                RequireKind(comps, JsonValueKind.Array, name, "'components'");
                foreach (var c in comps.EnumerateArray())
                {
                    RequireKind(c, JsonValueKind.Object, name, "a component");
                    CheckKeys(c, ComponentKeys, name, "component");
                    var typeName = RequiredString(c, "type", name);
                    if (!registry.TryGet(typeName, out var type))
                    {
                        throw Fail(name, $"unknown component type '{typeName}'");
                    }
                    def.Components.Add(new ComponentDefinition(type, []));
                }
            }
            _pending.Add((def, json));
            if (json.TryGetProperty("children", out var children))
            {
                RequireKind(children, JsonValueKind.Array, name, "'children'");
                foreach (var c in children.EnumerateArray())
                {
                    def.Children.Add(Object(c));
                }
            }
            return def;
        }

        private void Resolve(ObjectDefinition def, JsonElement json)
        {
            if (json.TryGetProperty("components", out var comps))
            {
                var index = 0;
                foreach (var c in comps.EnumerateArray())
                {
                    var type = def.Components[index].Type;
                    var fields = new List<(FieldInfo, FieldValue)>();
                    var binder = _binder ??= new FieldBinder(file, _byName);
                    if (c.TryGetProperty("fields", out var f))
                    {
                        RequireKind(f, JsonValueKind.Object, def.Name, $"'fields' of {type.Name}");
                        foreach (var prop in f.EnumerateObject())
                        {
                            fields.Add(binder.Bind(def.Name, type, prop));
                        }
                    }
                    def.Components[index] = new ComponentDefinition(type, fields);
                    index++;
                }
            }
            if (def.Button is { } button && json.GetProperty("button").TryGetProperty("onClick", out var calls))
            {
                RequireKind(calls, JsonValueKind.Array, def.Name, "'onClick'");
                foreach (var call in calls.EnumerateArray())
                {
                    button.Calls.Add(Call(def, call));
                }
            }
        }

        private CallDefinition Call(ObjectDefinition def, JsonElement call)
        {
            var at = def.Name;
            RequireKind(call, JsonValueKind.Object, at, "a button call");
            CheckKeys(call, CallKeys, at, "button call");
            var targetName = OptionalString(call, "object", at) ?? def.Name;
            if (!_byName.TryGetValue(targetName, out var target))
            {
                throw Fail(at, $"button call refers to '{targetName}', which is not an object of this scene");
            }
            var typeName = RequiredString(call, "component", at);
            var comp = target.Components.FirstOrDefault(c => c.Type.Name == typeName)
                ?? throw Fail(at, $"button call: object '{targetName}' has no component {typeName}");
            var methodName = RequiredString(call, "method", at);
            var methods = comp.Type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .Where(m => m.Name == methodName && m.DeclaringType != typeof(object) && m.DeclaringType?.Assembly != typeof(ComponentBase).Assembly).ToList();
            if (methods.Count == 0)
            {
                throw Fail(at, $"button call: {typeName} has no public method '{methodName}'");
            }
            var hasArg = call.TryGetProperty("arg", out var arg);
            foreach (var m in methods)
            {
                var ps = m.GetParameters();
                if (!hasArg && ps.Length == 0)
                {
                    return new CallDefinition(targetName, typeName, m, null);
                }
                if (hasArg && ps.Length == 1 && FieldBinder.TryScalar(arg, ps[0].ParameterType, out var value))
                {
                    return new CallDefinition(targetName, typeName, m, value);
                }
            }
            var wanted = string.Join(" or ", methods.Select(m => "(" + string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name)) + ")"));
            var given = hasArg ? $"argument {arg.GetRawText()}" : "no argument";
            throw Fail(at, $"button call: {typeName}.{methodName} takes {wanted}, but the call gives {given}");
        }

        private ObjectDefinition.PanelDefinition Panel(JsonElement json, string at)
        {
            RequireKind(json, JsonValueKind.Object, at, "'panel'");
            CheckKeys(json, PanelKeys, at, "panel");
            return new(
                json.TryGetProperty("colour", out var c) ? Colour(c, at, "panel colour") : new Rgba(0x20, 0x24, 0x2c),
                json.TryGetProperty("radius", out var r) ? Number(r, at, "panel radius", 0, 1000) : 0,
                json.TryGetProperty("border", out var b) ? Colour(b, at, "panel border") : null,
                json.TryGetProperty("modal", out var m) && Bool(m, at, "panel modal"));
        }

        private ObjectDefinition.ImageDefinition Image(JsonElement json, string at)
        {
            RequireKind(json, JsonValueKind.Object, at, "'image'");
            CheckKeys(json, ImageKeys, at, "image");
            var asset = RequiredString(json, "asset", at);
            if (!AssetPath.IsRelativeInside(asset))
            {
                throw Fail(at, $"image asset '{asset}' must be a relative path inside the packaged assets");
            }
            return new(asset, json.TryGetProperty("tint", out var t) ? Colour(t, at, "image tint") : Rgba.White);
        }

        private ObjectDefinition.TextDefinition Text(JsonElement json, string at)
        {
            RequireKind(json, JsonValueKind.Object, at, "'text'");
            CheckKeys(json, TextKeys, at, "text");
            return new(
                OptionalString(json, "text", at) ?? "",
                json.TryGetProperty("size", out var s) ? Number(s, at, "text size", 4, 200) : 18,
                json.TryGetProperty("colour", out var c) ? Colour(c, at, "text colour") : Rgba.White,
                json.TryGetProperty("align", out var a) ? Choice(a, at, "text align", ("left", TextAlign.Left), ("center", TextAlign.Center), ("right", TextAlign.Right)) : TextAlign.Center,
                !json.TryGetProperty("valign", out var v) || Choice(v, at, "text valign", ("top", false), ("middle", true)));
        }

        private ObjectDefinition.ButtonDefinition Button(JsonElement json, string at)
        {
            RequireKind(json, JsonValueKind.Object, at, "'button'");
            CheckKeys(json, ButtonKeys, at, "button");
            return new(
                OptionalString(json, "label", at) ?? "",
                json.TryGetProperty("size", out var s) ? Number(s, at, "button label size", 4, 200) : 18,
                !json.TryGetProperty("interactable", out var i) || Bool(i, at, "interactable"),
                json.TryGetProperty("fill", out var f) ? Colour(f, at, "button fill") : null,
                json.TryGetProperty("labelColour", out var l) ? Colour(l, at, "button label colour") : null,
                []);
        }

        private RectF Rect(JsonElement json, string at)
        {
            if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 4)
            {
                throw WrongType(at, "'rect'", "[x, y, width, height]", json);
            }
            var v = json.EnumerateArray().Select((e, k) => Number(e, at, $"rect[{k}]", -10000, 10000)).ToArray();
            if (v[2] < 0 || v[3] < 0)
            {
                throw Fail(at, "'rect' has a negative width or height");
            }
            return new RectF(v[0], v[1], v[2], v[3]);
        }

        /// <summary>One of a few words, listed in the message when it is none of them.</summary>
        private T Choice<T>(JsonElement json, string at, string what, params (string Name, T Value)[] options)
        {
            if (json.ValueKind != JsonValueKind.String)
            {
                throw WrongType(at, what, "a text", json);
            }
            var text = json.GetString();
            foreach (var (name, value) in options)
            {
                if (name == text)
                {
                    return value;
                }
            }
            var names = string.Join(", ", options[..^1].Select(o => o.Name)) + " or " + options[^1].Name;
            throw Fail(at, $"{what} '{text}' is not {names}");
        }

        private Rgba Colour(JsonElement json, string at, string what) =>
            json.ValueKind == JsonValueKind.String && Rgba.TryParse(json.GetString(), out var c)
                ? c
                : throw WrongType(at, what, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", json);

        private float Number(JsonElement json, string at, string what, float min, float max)
        {
            if (json.ValueKind != JsonValueKind.Number)
            {
                throw WrongType(at, what, "a number", json);
            }
            return json.TryGetDouble(out var v) && v >= min && v <= max ? (float)v : throw Fail(at, $"{what} {json.GetRawText()} is outside {min} to {max}");
        }

        private bool Bool(JsonElement json, string at, string what) =>
            json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw WrongType(at, what, "true or false", json);

        private string RequiredString(JsonElement json, string key, string at) =>
            json.TryGetProperty(key, out var v) ? (v.ValueKind == JsonValueKind.String ? v.GetString()! : throw WrongType(at, $"'{key}'", "a text", v))
                : throw Fail(at, $"missing property '{key}'");

        private string? OptionalString(JsonElement json, string key, string at) =>
            !json.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null ? null
                : v.ValueKind == JsonValueKind.String ? v.GetString() : throw WrongType(at, $"'{key}'", "a text", v);

        private void RequireKind(JsonElement json, JsonValueKind kind, string at, string what)
        {
            if (json.ValueKind != kind)
            {
                throw WrongType(at, what, kind == JsonValueKind.Object ? "a JSON object" : "a JSON array", json);
            }
        }

        private void CheckKeys(JsonElement json, string[] allowed, string at, string? what = null)
        {
            foreach (var p in json.EnumerateObject())
            {
                if (!allowed.Contains(p.Name))
                {
                    throw Fail(at, $"unknown property '{p.Name}'{(what is null ? "" : $" in {what}")}");
                }
            }
        }

        private SceneDataException WrongType(string at, string what, string wanted, JsonElement got) =>
            Fail(at, $"{what} must be {wanted}, not {JsonKind.Describe(got)}");

        private SceneDataException Fail(string at, string problem) => new(file, at, problem);
    }
}
