/*
 * Puts something unusable at the settings path, opens a store on it, and checks three things: the
 * store starts empty with one warning, the old content survives under a "damaged" name beside it,
 * and the store can save again. The two assertion helpers hold the first and last of these checks,
 * and run in that order on the same store. Another test covers two damaged files in a row, and the
 * last one a file with a byte order mark, which must load without being set aside.
 */
using System.Text;
using Engine.Diagnostics;
using Engine.Settings;

namespace Engine.Tests.Settings;

/// <summary>Whatever stands at the settings path, the app starts, nothing of it is lost, and new changes are saved.</summary>
public sealed class SettingsDamagedFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Names stand in for the bytes so that a failing case is readable in the test report. A name
    /// added here needs an arm in Content, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Cases =>
    [
        "truncated JSON",
        "garbage bytes",
        "XML",
        "JSON array",
        "JSON text at the top",
        "true/false value",
        "null value",
        "nested object",
        "fractional number",
        "number beyond 32 bits",
        "same key twice",
        "invalid UTF-8 in a text",
        "comment",
        "empty file",
        "only white space",
        "larger than a settings file may be",
    ];

    /// <summary>
    /// Builds the bytes for a case, the same on each run. Several cases are valid JSON that breaks
    /// one rule of the store: 3000000000 is above the int limit of 2147483647, and the oversized
    /// file is a well-formed object of MaxFileBytes + 16 bytes (14 before the text, 2 after), so
    /// its size alone is at fault. In the invalid UTF-8 case, 0xC3 opens a two-byte sequence that
    /// 0x28 cannot continue.
    /// </summary>
    private static byte[] Content(string name) => name switch
    {
        "truncated JSON" => Encoding.UTF8.GetBytes("""
            {
              "BannerID": "sim-unit:2345-6789-abcd",
              "isO
            """),
        "garbage bytes" => [.. Enumerable.Range(0, 512).Select(i => (byte)((i * 73) + 11))],
        "XML" => Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?>\n<map><string name=\"BannerID\">x</string></map>\n"),
        "JSON array" => Encoding.UTF8.GetBytes("""["BannerID", 1]"""),
        "JSON text at the top" => Encoding.UTF8.GetBytes("\"BannerID\""),
        "true/false value" => Encoding.UTF8.GetBytes("""{"BannerID": "a", "isOpen": true}"""),
        "null value" => Encoding.UTF8.GetBytes("""{"BannerID": null}"""),
        "nested object" => Encoding.UTF8.GetBytes("""{"BannerID": {"id": "a"}}"""),
        "fractional number" => Encoding.UTF8.GetBytes("""{"isOpen": 1.5}"""),
        "number beyond 32 bits" => Encoding.UTF8.GetBytes("""{"isOpen": 3000000000}"""),
        "same key twice" => Encoding.UTF8.GetBytes("""{"isOpen": 0, "isOpen": 1}"""),
        "invalid UTF-8 in a text" => [.. "{\"BannerID\": \""u8, 0xC3, 0x28, .. "\"}"u8],
        "comment" => Encoding.UTF8.GetBytes("""
            // settings
            {"isOpen": 1}
            """),
        "empty file" => [],
        "only white space" => Encoding.UTF8.GetBytes(" \n\t\n"),
        "larger than a settings file may be" => [.. "{\"BannerID\": \""u8, .. Enumerable.Repeat((byte)'x', SettingsLoader.MaxFileBytes), .. "\"}"u8],
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_set_aside_and_the_store_starts_empty(string name)
    {
        var path = _folder.File("settings.json");
        var content = Content(name);
        File.WriteAllBytes(path, content);

        // Opening the store is enough to set the file aside; no set or flush has happened yet.
        var store = AssertStartsEmptyAndWarns(path);

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.damaged-*"));
        // Compared as bytes, since several cases are not valid text and decoding would hide a
        // change.
        Assert.Equal(content, File.ReadAllBytes(aside));
        AssertStoreWorks(store, path);
    }

    [Fact]
    public void A_folder_in_the_files_place_is_set_aside()
    {
        var path = _folder.File("settings.json");
        Directory.CreateDirectory(path);
        // A folder with something in it shows that the whole tree is kept, not just an empty
        // folder's name.
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");

        var store = AssertStartsEmptyAndWarns(path);

        var aside = Assert.Single(Directory.GetDirectories(_folder.Path, "settings.json.damaged-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        AssertStoreWorks(store, path);
    }

    [Fact]
    public void An_unreadable_file_is_set_aside()
    {
        if (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess)
        {
            // Skip ends the test by throwing, so the return after it is not reached.
            Assert.Skip("Needs Unix file modes and a user that they bind: root reads any file.");
            return;
        }
        var path = _folder.File("settings.json");
        File.WriteAllText(path, """{"isOpen": 1}""");
        File.SetUnixFileMode(path, UnixFileMode.None);

        var store = AssertStartsEmptyAndWarns(path);

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.damaged-*"));
        // The file may have kept its mode of None when it was set aside, so reading has to be
        // allowed before its content can be checked.
        File.SetUnixFileMode(aside, UnixFileMode.UserRead);
        Assert.Equal("""{"isOpen": 1}""", File.ReadAllText(aside));
        AssertStoreWorks(store, path);
    }

    [Fact]
    public void An_earlier_set_aside_file_keeps_its_name()
    {
        var path = _folder.File("settings.json");
        File.WriteAllText(path, "first");
        // The constructor alone moves the first file away, which frees the path for the second
        // one.
        _ = new SettingsStore(path, new EngineLog(echoToStderr: false));
        File.WriteAllText(path, "second");
        _ = new SettingsStore(path, new EngineLog(echoToStderr: false));

        // Sorted by content, because neither the listing order nor the generated names say which
        // file came first.
        var aside = Directory.GetFiles(_folder.Path, "settings.json.damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], aside);
    }

    [Fact]
    public void A_bom_before_good_json_is_accepted()
    {
        var path = _folder.File("settings.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. """{"BannerID": "a", "isOpen": 1}"""u8]);
        var log = new EngineLog(echoToStderr: false);

        var store = new SettingsStore(path, log);

        // An empty log shows that the mark was accepted outright and not handled as damage.
        Assert.Empty(log.Entries);
        Assert.Equal("a", store.GetString("BannerID"));
        Assert.Equal(1, store.GetInt("isOpen"));
    }

    /// <summary>
    /// Opens the store and returns it, so that the caller can go on to save through the very
    /// instance that met the damage.
    /// </summary>
    private static SettingsStore AssertStartsEmptyAndWarns(string path)
    {
        var log = new EngineLog(echoToStderr: false);
        var store = new SettingsStore(path, log);

        // Exactly one entry of any level: a second message about the same damage would fail here.
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        Assert.Contains("set aside as", warning.Message, StringComparison.Ordinal);
        Assert.Empty(store.Keys);
        Assert.Equal("", store.GetString("BannerID"));
        Assert.Equal(0, store.GetInt("isOpen"));
        return store;
    }

    /// <summary>
    /// Saves through the given store and reads back with a new one. The new store's empty log
    /// proves that the written file is good, as a damaged one would bring a warning.
    /// </summary>
    private static void AssertStoreWorks(SettingsStore store, string path)
    {
        store.SetString("BannerID", "fresh");
        store.SetInt("isOpen", 1);
        store.Flush();

        var log = new EngineLog(echoToStderr: false);
        var reloaded = new SettingsStore(path, log);
        Assert.Empty(log.Entries);
        Assert.Equal("fresh", reloaded.GetString("BannerID"));
        Assert.Equal(1, reloaded.GetInt("isOpen"));
    }
}
