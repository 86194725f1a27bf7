using System.Text.Json;
using Engine.IO;

namespace Engine.Scenes;

/// <summary>The scene files in build-index order, read from a JSON file: {"scenes": ["a.json", ...]}.</summary>
public static class BuildList
{
    /// <returns>Full paths of the scene files, index = build index.</returns>
    public static IReadOnlyList<string> Read(string path)
    {
        var file = Path.GetFileName(path);
        var at = SceneDataException.FileLevel;
        string text;
        try
        {
            using var reader = new StreamReader(new MemoryStream(RegularFile.ReadAll(path, SceneLoader.MaxFileBytes)), detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(file, at, $"cannot be read: {ex.Message}");
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("scenes", out var scenes)
                || scenes.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException(file, at, "must be an object with an array 'scenes' of scene file names");
            }
            var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            var list = new List<string>();
            foreach (var s in scenes.EnumerateArray())
            {
                if (s.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(s.GetString()))
                {
                    throw new SceneDataException(file, at, $"scene {list.Count} must be a file name");
                }
                list.Add(Path.Combine(dir, s.GetString()!));
            }
            return list;
        }
        catch (JsonException ex)
        {
            throw new SceneDataException(file, at, $"not valid JSON: {ex.Message}");
        }
    }
}
