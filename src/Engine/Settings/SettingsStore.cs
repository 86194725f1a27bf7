using Engine.Core;

namespace Engine.Settings;

/// <summary>Persistent text and integer values by key. (Placeholder: memory only until the file store lands.)</summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public SettingsStore(string filePath, EngineLog log)
    {
        FilePath = filePath;
        _ = log;
    }

    public string FilePath { get; }

    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";

    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;

    /// <summary>A null text is kept as the empty text.</summary>
    public void SetString(string key, string? value) => _values[key] = value ?? "";

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);
}
