/*
 * Pins down the normal behaviour of the settings store: typed values, deletion, what counts as a
 * change, the file's format and modes, leftover temp files, and use from two threads. Sets change
 * memory, and Flush brings the file up to date when something differs. Most tests therefore follow
 * one path: set, flush, then open a second store on the same path, which knows nothing but the
 * file. Every test works in its own temp folder, removed by Dispose.
 */
using Engine.Diagnostics;
using Engine.IO;
using Engine.Settings;

namespace Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static EngineLog QuietLog() => new(filePath: null, echoToStderr: false);

    /// <summary>
    /// Lets Info entries through, so the store may report ordinary events without failing a test.
    /// </summary>
    private static void AssertNoTrouble(EngineLog log) =>
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);

    [Fact]
    public void Values_survive_a_restart()
    {
        var path = _folder.File("settings.json");
        var first = new SettingsStore(path, QuietLog());
        first.SetString("BannerID", "sim-unit:2345-6789-abcd");
        first.SetString("Quote", "line\nbreak \"quoted\" \\ ünïcødé 😀");
        first.SetInt("isOpen", 1);
        // Both ends of the int range, so that a narrower number type or a detour through text
        // shows up.
        first.SetInt("Lowest", int.MinValue);
        first.SetInt("Highest", int.MaxValue);
        first.SetString("", "empty key");
        first.Flush();

        var log = QuietLog();
        var second = new SettingsStore(path, log);

        AssertNoTrouble(log);
        Assert.Equal(path, second.FilePath);
        Assert.Equal("sim-unit:2345-6789-abcd", second.GetString("BannerID"));
        Assert.Equal("line\nbreak \"quoted\" \\ ünïcødé 😀", second.GetString("Quote"));
        Assert.Equal(1, second.GetInt("isOpen"));
        Assert.Equal(int.MinValue, second.GetInt("Lowest"));
        Assert.Equal(int.MaxValue, second.GetInt("Highest"));
        Assert.Equal("empty key", second.GetString(""));
        // The keys come in ordinal order: the empty key first, then capitals, and isOpen last
        // because a small i sorts after every capital letter.
        Assert.Equal(["", "BannerID", "Highest", "Lowest", "Quote", "isOpen"], second.Keys);
    }

    [Fact]
    public void A_missing_file_and_folder_give_an_empty_store_that_creates_them()
    {
        // Two folder levels are missing here, so creating just the last one would not be enough.
        var path = Path.Combine(_folder.Path, "data", "com.example.app", "settings.json");
        var log = QuietLog();
        var store = new SettingsStore(path, log);

        Assert.Empty(store.Keys);
        // Opening a store creates nothing; the file appears with the first flush that has a
        // change.
        Assert.False(File.Exists(path));
        store.SetInt("isOpen", 0);
        store.Flush();

        AssertNoTrouble(log);
        Assert.Equal(0, new SettingsStore(path, QuietLog()).GetInt("isOpen"));
        // GetInt gives 0 for a missing key as well, so HasKey is what proves that the zero was
        // stored.
        Assert.True(new SettingsStore(path, QuietLog()).HasKey("isOpen"));
    }

    /// <summary>What each getter and <see cref="SettingsStore.HasKey"/> see after one call, before and after a restart.</summary>
    [Theory]
    [InlineData("nothing stored", null, null, "", 0, false)]
    [InlineData("text", "hello", null, "hello", 0, true)]
    [InlineData("text that looks like a number", "5", null, "5", 0, true)]
    [InlineData("empty text", "", null, "", 0, true)]
    [InlineData("null text kept as empty text", null, null, "", 0, true, true)]
    [InlineData("integer", null, 5, "", 5, true)]
    [InlineData("integer zero", null, 0, "", 0, true)]
    [InlineData("negative integer", null, -42, "", -42, true)]
    public void Values_are_typed(string name, string? text, int? number, string expectedText, int expectedInt, bool expectedKey, bool setNullText = false)
    {
        // The name only labels the case in the test report.
        _ = name;
        var path = _folder.File("settings.json");
        var store = new SettingsStore(path, QuietLog());
        // A null text normally means that SetString is not called; setNullText tells the case that
        // really passes null apart from the one that stores nothing.
        if (text is not null || setNullText)
        {
            store.SetString("k", text);
        }
        if (number is { } n)
        {
            store.SetInt("k", n);
        }
        store.Flush();

        // The same expectations hold for the live store and for one loaded from the file. A getter
        // of the other kind does not convert: text "5" reads as 0 through GetInt, and the number 5
        // as empty text through GetString.
        foreach (var seen in new[] { store, new SettingsStore(path, QuietLog()) })
        {
            Assert.Equal(expectedText, seen.GetString("k"));
            Assert.Equal(expectedInt, seen.GetInt("k"));
            Assert.Equal(expectedKey, seen.HasKey("k"));
        }
    }

    [Fact]
    public void A_later_set_of_the_other_kind_replaces_the_value()
    {
        var path = _folder.File("settings.json");
        var store = new SettingsStore(path, QuietLog());
        // Text and numbers share one set of keys, so the second call replaces the number instead
        // of standing next to it. The second half of the test goes the other way, from text to
        // number, on a value loaded from the file.
        store.SetInt("k", 5);
        store.SetString("k", "5");
        store.Flush();

        var reloaded = new SettingsStore(path, QuietLog());
        Assert.Equal("5", reloaded.GetString("k"));
        Assert.Equal(0, reloaded.GetInt("k"));

        reloaded.SetInt("k", 5);
        reloaded.Flush();
        Assert.Equal(5, new SettingsStore(path, QuietLog()).GetInt("k"));
        Assert.Equal("", new SettingsStore(path, QuietLog()).GetString("k"));
    }

    [Fact]
    public void A_set_that_changes_nothing_does_not_write()
    {
        var path = _folder.File("settings.json");
        var store = new SettingsStore(path, QuietLog());
        store.SetString("BannerID", "a");
        store.SetInt("isOpen", 1);
        store.Flush();

        // Swap in a marker behind the store's back: only a write would replace it.
        var marker = """{"marker": 1}"""u8.ToArray();
        File.WriteAllBytes(path, marker);
        store.SetString("BannerID", "a");
        store.SetInt("isOpen", 1);
        // Deleting a key that is not there returns false and does not count as a change.
        Assert.False(store.DeleteKey("absent"));
        store.Flush();
        Assert.Equal(marker, File.ReadAllBytes(path));

        // Set and set back within one frame: the values at its end are the ones written.
        store.SetInt("isOpen", 0);
        store.SetString("BannerID", "b");
        store.SetInt("isOpen", 1);
        store.SetString("BannerID", "a");
        // Even a delete followed by the same value cancels out: isOpen goes 1, 0, 1, absent, 1 and
        // ends where the last write left it.
        store.DeleteKey("isOpen");
        store.SetInt("isOpen", 1);
        store.Flush();
        Assert.Equal(marker, File.ReadAllBytes(path));

        store.SetInt("isOpen", 0);
        store.Flush();
        var reloaded = new SettingsStore(path, QuietLog());
        // One changed value rewrites the whole file from memory, so BannerID is back as well and
        // the marker is gone.
        Assert.Equal(["BannerID", "isOpen"], reloaded.Keys);
        Assert.Equal(0, reloaded.GetInt("isOpen"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted()
    {
        var path = _folder.File("settings.json");
        var store = new SettingsStore(path, QuietLog());
        store.SetString("a", "1");
        store.SetInt("b", 2);

        // Both keys are saved first, so the delete has to take "a" out of an existing file and not
        // merely out of memory.
        store.Flush();
        Assert.True(store.DeleteKey("a"));
        store.Flush();

        Assert.False(store.HasKey("a"));
        var reloaded = new SettingsStore(path, QuietLog());
        Assert.Equal(["b"], reloaded.Keys);
        Assert.Equal("", reloaded.GetString("a"));
    }

    [Fact]
    public void The_file_is_written_as_plain_json_with_typed_values()
    {
        var path = _folder.File("settings.json");
        var store = new SettingsStore(path, QuietLog());
        store.SetString("text", "5");
        store.SetInt("number", 5);
        store.Flush();

        // Read with a plain JSON parser, as the store's own loader could hide a format that
        // nothing else understands.
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(System.Text.Json.JsonValueKind.String, document.RootElement.GetProperty("text").ValueKind);
        Assert.Equal(System.Text.Json.JsonValueKind.Number, document.RootElement.GetProperty("number").ValueKind);
    }

    [Fact]
    public void The_file_and_its_new_folder_are_for_the_owner_only()
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("Unix file modes only.");
            return;
        }
        var path = Path.Combine(_folder.Path, "new", "settings.json");
        // The folder "new" does not exist yet: the modes checked below are those the store gives
        // to what it creates, not those of the temp folder.
        var store = new SettingsStore(path, QuietLog());
        store.SetInt("isOpen", 1);
        store.Flush();

        // In octal, 600 for the file and 700 for the folder, which needs the execute bit to be
        // entered.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));

        // A file that others could read is replaced by a private one on the next change.
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        store.SetInt("isOpen", 0);
        store.Flush();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void Leftover_temp_files_are_removed_on_load()
    {
        var path = _folder.File("settings.json");
        var writer = new SettingsStore(path, QuietLog());
        writer.SetInt("n", 7);
        writer.Flush();
        // Asks the writing code for the name, so the leftover looks just like one of its own temp
        // files. Its content is cut off, as after a write that was interrupted.
        var leftover = AtomicFile.TempPathFor(path);
        File.WriteAllText(leftover, """{"n": 8""");
        // Close to a temp file's name but not one of them, so a clean-up with too wide a pattern
        // would delete it.
        var unrelated = _folder.File(".settings.json.notes.tmp");
        File.WriteAllText(unrelated, "keep");

        var log = QuietLog();
        var store = new SettingsStore(path, log);

        AssertNoTrouble(log);
        Assert.Equal(7, store.GetInt("n"));
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void Two_threads_setting_at_once_lose_nothing()
    {
        var path = _folder.File("settings.json");
        var log = QuietLog();
        var store = new SettingsStore(path, log);
        const int perThread = 150;
        // Holds both threads until the two are ready, so that their loops overlap instead of
        // running one after the other.
        using var start = new Barrier(2);

        void Run(string prefix)
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                store.SetInt($"{prefix}{i}", i);
                store.SetString("shared", $"{prefix}{i}");
                _ = store.GetString("shared");
                // Flushes at 0, 10 and so on up to 140, 15 times per thread, so that saves happen
                // while the other thread is changing values.
                if (i % 10 == 0)
                {
                    store.Flush();
                }
            }
        }

        var a = new Thread(() => Run("a"));
        var b = new Thread(() => Run("b"));
        a.Start();
        b.Start();
        a.Join();
        b.Join();
        // The last flush inside a loop comes at 140, so the values from 141 to 149 may still be
        // unsaved here.
        store.Flush();

        AssertNoTrouble(log);
        var reloaded = new SettingsStore(path, QuietLog());
        // 150 keys from each thread and the shared one make 301.
        Assert.Equal((2 * perThread) + 1, reloaded.Keys.Count);
        Assert.Equal(perThread - 1, reloaded.GetInt($"a{perThread - 1}"));
        Assert.Equal(perThread - 1, reloaded.GetInt($"b{perThread - 1}"));
        // Either thread may have set the shared value last, so the saved one is compared with the
        // store's and not with a fixed text.
        Assert.Equal(store.GetString("shared"), reloaded.GetString("shared"));
    }
}
