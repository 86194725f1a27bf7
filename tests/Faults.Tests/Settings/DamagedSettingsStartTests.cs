using System.Text;
using Engine.Diagnostics;
using Engine.Settings;
using Faults.Tests.App;
using ModInstaller.Config;

namespace Faults.Tests.Settings;

/// <summary>
/// The real app starting on a settings file it cannot use: it logs one warning naming the file, sets
/// the file aside under a new name with its bytes untouched, starts with an empty store and works on.
/// </summary>
public sealed class DamagedSettingsStartTests
{
    private const string Good = """
        {
          "BannerID": "sim-unit:2222-3333-4444",
          "InterstitialID": "sim-unit:5555-6666-7777",
          "isOpen": 1
        }

        """;

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "truncated", Encoding.UTF8.GetBytes(Good[..40]) },
        { "cut after the opening brace", "{"u8.ToArray() },
        { "zero bytes", [] },
        { "bytes overwritten in the middle", Damage(Encoding.UTF8.GetBytes(Good)) },
        { "NUL-filled, as after a crash on some file systems", new byte[512] },
        { "the phone's own XML format", Encoding.UTF8.GetBytes("<?xml version='1.0' encoding='utf-8' standalone='yes' ?>\n<map>\n    <int name=\"isOpen\" value=\"1\" />\n</map>\n") },
        { "a picture", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0x0D, 0x49, 0x48, 0x44, 0x52] },
        { "a JSON array", """["BannerID", "x"]"""u8.ToArray() },
        { "a value of a kind settings do not hold", """{"isOpen": true}"""u8.ToArray() },
        { "invalid UTF-8 in a text", [.. """{"BannerID": "a"""u8, 0xFF, .. "\"}"u8] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void The_app_starts_on_a_damaged_settings_file_and_keeps_its_bytes_aside(string what, byte[] content)
    {
        using var app = new FaultApp(beforeStart: profile => Write(profile.SettingsPath, content));
        AssertStartedFresh(app, what);
        var aside = AssertSetAside(app, what);
        Assert.Equal(content, File.ReadAllBytes(aside));
        FaultTally.FileChecked(2);
    }

    [Fact]
    public void The_app_starts_on_a_settings_file_it_cannot_read()
    {
        string? how = null;
        using var app = new FaultApp(beforeStart: profile =>
        {
            Write(profile.SettingsPath, Encoding.UTF8.GetBytes(Good));
            how = MakeUnreadable(profile.SettingsPath);
        });
        TestContext.Current.TestOutputHelper?.WriteLine($"made unreadable by {how}");
        FaultTally.Note($"unreadable settings file: made so by {how}");
        AssertStartedFresh(app, how!);
        var aside = AssertSetAside(app, how!);
        if (how == "a symbolic link to itself")
        {
            // The link itself was moved, its target text untouched.
            Assert.Equal("settings.json", new FileInfo(aside).LinkTarget);
        }
        else
        {
            File.SetUnixFileMode(aside, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(Good, File.ReadAllText(aside));
        }
        FaultTally.FileChecked(2);
    }

    [Fact]
    public void The_app_starts_with_a_folder_where_the_settings_file_belongs()
    {
        using var app = new FaultApp(beforeStart: profile =>
        {
            Directory.CreateDirectory(profile.SettingsPath);
            File.WriteAllText(Path.Combine(profile.SettingsPath, "keep.txt"), "mine");
        });
        AssertStartedFresh(app, "a folder");
        var aside = AssertSetAside(app, "a folder");
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "keep.txt")));
        FaultTally.FileChecked(2);
    }

    [Fact]
    public async Task The_app_starts_with_a_named_pipe_where_the_settings_file_belongs()
    {
        // Opening a pipe for reading waits for a writer that never comes: start the app off the test thread, with a guard.
        var starting = Task.Run(() => new FaultApp(beforeStart: profile =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(profile.SettingsPath)!);
            MakeFifo(profile.SettingsPath);
        }));
        var finished = await Task.WhenAny(starting, Task.Delay(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken));
        if (finished != starting)
        {
            FaultTally.RecordLoss("settings: the app hung at start on a named pipe in the settings file's place");
            Assert.Fail("the app hung at start on a named pipe in the settings file's place");
        }
        using var app = await starting;
        AssertStartedFresh(app, "a named pipe");
        var aside = AssertSetAside(app, "a named pipe");
        Assert.True((File.GetAttributes(aside) & FileAttributes.Directory) == 0);
        FaultTally.FileChecked(2);
    }

    /// <summary>One warning naming the file; an empty store at first; then the app runs and saves again.</summary>
    private static void AssertStartedFresh(FaultApp app, string what)
    {
        FaultTally.Case();
        FaultTally.Fault();
        var path = app.Profile.SettingsPath;
        var warning = Assert.Single(app.Warnings);
        Assert.Contains($"Settings file '{path}'", warning.Message);
        Assert.Contains("set aside", warning.Message);
        Assert.Empty(app.Runtime.Settings.Keys);

        app.StartOnMainScreen();
        Assert.True(app.Errors.Count == 0, $"{what}: {string.Join(Environment.NewLine, app.Errors)}");
        Assert.Equal(app.Config.DefaultBannerId, app.Runtime.Settings.GetString(SettingKeys.BannerID));

        // What the app wrote since is a whole, readable file again.
        var log = new EngineLog(echoToStderr: false);
        var reread = new SettingsStore(path, log);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(app.Config.DefaultBannerId, reread.GetString(SettingKeys.BannerID));
        Assert.Equal(app.Config.DefaultInterstitialId, reread.GetString(SettingKeys.InterstitialID));
    }

    /// <returns>The one name the damaged file was set aside under.</returns>
    private static string AssertSetAside(FaultApp app, string what)
    {
        var folder = Path.GetDirectoryName(app.Profile.SettingsPath)!;
        var asides = Directory.GetFileSystemEntries(folder, "settings.json.damaged-*");
        if (asides.Length != 1)
        {
            FaultTally.RecordLoss($"damaged settings ({what}): {asides.Length} set-aside copies");
        }
        var aside = Assert.Single(asides);
        Assert.Contains($"'{aside}'", app.Warnings[0].Message);
        return aside;
    }

    private static void Write(string path, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    private static byte[] Damage(byte[] bytes)
    {
        var random = new Random(7);
        for (var i = 10; i < 30; i++)
        {
            bytes[i] = (byte)random.Next(256);
        }
        return bytes;
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Root reads any file whatever its mode; a link to itself is unreadable for everyone.</summary>
    private static string MakeUnreadable(string path)
    {
        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(path, UnixFileMode.None);
            return "mode 000";
        }
        File.Delete(path);
        File.CreateSymbolicLink(path, Path.GetFileName(path));
        return "a symbolic link to itself";
    }
}
