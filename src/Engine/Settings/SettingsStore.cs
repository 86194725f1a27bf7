using Engine.Diagnostics;
using Engine.IO;
using Engine.IO.Native;

namespace Engine.Settings;

/// <summary>
/// Persistent text and integer values by key, kept in one JSON file (see <see cref="SettingsJson"/>).
/// A text and an integer under the same name are different values: reading a key as the other kind
/// gives the absent value ("" or 0).
/// </summary>
/// <remarks>
/// What is written and when: a change (a new value or kind under a key, a removed key) is seen by
/// every read at once, and <see cref="Flush"/>, which the runtime calls at the end of every frame,
/// writes the whole store to a temp file beside the file, flushes it to disk and renames it over the
/// old file. So a change is on disk by the end of the frame in which it was made, however many the
/// frame made, and a kill at any moment leaves the old or the new file. When the values at a flush
/// are the ones last written (a key set and set back in one frame), nothing is written. A failed
/// write is logged once and leaves the old file as it was; the value still holds in memory for this
/// launch and the next call that sets anything tries again. The file and its temp files are readable
/// by the owner only. Loading is done by <see cref="SettingsLoader"/> and never throws. All members
/// may be called from any thread.
/// </remarks>
public sealed class SettingsStore
{
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = OwnerOnlyFile | UnixFileMode.UserExecute;

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values;

    // What the file holds as far as this store knows: what it loaded or last wrote.
    private readonly Dictionary<string, object> _written;
    private readonly EngineLog _log;
    private readonly string _fullPath;
    private bool _unsaved;
    private bool _changed;

    public SettingsStore(string filePath, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = filePath;
        _log = log;
        _fullPath = Path.GetFullPath(filePath);
        _values = SettingsLoader.Load(_fullPath, log);
        _written = new Dictionary<string, object>(_values, StringComparer.Ordinal);
    }

    public string FilePath { get; }

    /// <summary>The keys present now, in ordinal order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                return [.. _values.Keys.Order(StringComparer.Ordinal)];
            }
        }
    }

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is string s ? s : "";
        }
    }

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is int i ? i : 0;
        }
    }

    /// <summary>A null text is kept as the empty text.</summary>
    public void SetString(string key, string? value) => Set(key, value ?? "");

    public void SetInt(string key, int value) => Set(key, value);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <returns>Whether the key was there.</returns>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.Remove(key))
            {
                return false;
            }
            _changed = true;
            return true;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_unsaved && _values.TryGetValue(key, out var old) && old.Equals(value))
            {
                return;
            }
            _values[key] = value;
            _changed = true;
        }
    }

    /// <summary>
    /// Writes what changed since the last flush, durably, unless the values came back to the ones
    /// last written. The runtime calls it at the end of every frame; a failure is logged, never thrown.
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (!_changed)
            {
                return;
            }
            _changed = false;
            if (!_unsaved && SameAsWritten())
            {
                return;
            }
            Save();
        }
    }

    private bool SameAsWritten()
    {
        if (_values.Count != _written.Count)
        {
            return false;
        }
        foreach (var (key, value) in _values)
        {
            if (!_written.TryGetValue(key, out var old) || !old.Equals(value))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Writes the whole store; a failure is logged, never thrown, so no frame dies of it.</summary>
    private void Save()
    {
        try
        {
            var bytes = SettingsJson.Write(_values);
            if (bytes.Length > SettingsLoader.MaxFileBytes)
            {
                throw new IOException($"the settings would take {bytes.Length} bytes, more than the {SettingsLoader.MaxFileBytes} a settings file may hold");
            }
            CreateFolder();
            AtomicFile.WriteAllBytes(_fullPath, bytes, OwnerOnlyFile);
            _unsaved = false;
            _written.Clear();
            foreach (var (key, value) in _values)
            {
                _written[key] = value;
            }
        }
        catch (Exception e)
        {
            _unsaved = true;
            _log.Error($"Could not write settings file '{_fullPath}' ({e.GetType().Name}: {e.Message}); the change holds only until the app quits.");
        }
    }

    private void CreateFolder()
    {
        var folder = Path.GetDirectoryName(_fullPath);
        if (string.IsNullOrEmpty(folder) || Directory.Exists(folder))
        {
            return;
        }
        HostSystem.CreateFolder(folder, OwnerOnlyFolder);
    }
}
