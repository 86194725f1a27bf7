/*
 * Makes saving fail in three ways, by a read-only folder, a full disk and a file standing where
 * the folder should be, and checks that the store carries on in memory and catches up later. The
 * first two share one helper that saves, breaks, fails twice, repairs and saves again. The third
 * has its own steps, because there no first save can succeed. Two of the tests depend on the
 * system and the user's rights and skip themselves elsewhere.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Engine.Diagnostics;
using Engine.Settings;

namespace Engine.Tests.Settings;

/// <summary>A write that fails keeps the old file, logs one error per failed frame, throws nothing, and is retried.</summary>
public sealed class SettingsWriteFailureTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The mount point that Dispose has to unmount, or null while nothing is mounted.
    /// </summary>
    private string? _mounted;

    public void Dispose()
    {
        // Unmounting comes first, since a folder cannot be deleted while a file system is mounted
        // on it.
        if (_mounted is not null)
        {
            Run("umount", _mounted);
        }
        _folder.Dispose();
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_folder()
    {
        if (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess)
        {
            Assert.Skip("Needs Unix file modes and a user that they bind: root writes into any folder.");
            return;
        }
        var folder = Path.Combine(_folder.Path, "data");
        // The folder does not exist yet; the helper's first flush creates it before breakIt takes
        // its write permission away. Repair gives that back, which the later save and the clean-up
        // both need.
        AssertFailedWritesAreHarmless(
            Path.Combine(folder, "settings.json"),
            breakIt: () => File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute),
            repair: () => File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
    }

    [Fact]
    public void A_full_disk()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            Assert.Skip("Fills a small tmpfs, which only root may mount.");
            return;
        }
        var disk = Path.Combine(_folder.Path, "disk");
        Directory.CreateDirectory(disk);
        // Any result but 0 skips the test, including the -1 that Run gives when there is no mount
        // program.
        if (Run("mount", "-t", "tmpfs", "-o", "size=64k,mode=0700", "tmpfs", disk) != 0)
        {
            Assert.Skip("tmpfs cannot be mounted here.");
            return;
        }
        // Set only after the mount succeeded, so Dispose does not try to unmount a plain folder.
        _mounted = disk;
        var filler = Path.Combine(disk, "filler");
        AssertFailedWritesAreHarmless(
            Path.Combine(disk, "settings.json"),
            breakIt: () => FillUp(filler),
            repair: () => File.Delete(filler));
    }

    [Fact]
    public void A_file_where_the_folder_should_be()
    {
        var blocker = Path.Combine(_folder.Path, "data");
        var path = Path.Combine(blocker, "settings.json");
        File.WriteAllText(blocker, "not a folder");
        var log = new EngineLog(echoToStderr: false);
        var store = new SettingsStore(path, log);

        store.SetString("BannerID", "new");
        store.Flush();
        store.SetInt("isOpen", 1);
        // Two flushes with a new change each make the two errors counted below; the flush that
        // follows adds none.
        store.Flush();
        // A frame that changes nothing does not try again.
        store.Flush();

        Assert.Equal("new", store.GetString("BannerID"));
        Assert.Equal(1, store.GetInt("isOpen"));
        AssertErrorsNameTheFile(log, path, count: 2);
        Assert.Equal("not a folder", File.ReadAllText(blocker));

        File.Delete(blocker);
        // With the blocker gone, setting a value again is what prompts the retry, and the save
        // then includes isOpen from the earlier failed frame too.
        store.SetString("BannerID", "new");
        store.Flush();
        AssertSaved(path);
    }

    /// <summary>
    /// The path must be writable at the start, because the first save provides the old file that
    /// has to survive. breakIt must stop new writes but leave that file readable, as its bytes are
    /// compared while things are still broken.
    /// </summary>
    private static void AssertFailedWritesAreHarmless(string path, Action breakIt, Action repair)
    {
        var log = new EngineLog(echoToStderr: false);
        var store = new SettingsStore(path, log);
        store.SetString("BannerID", "old");
        store.Flush();
        var before = File.ReadAllBytes(path);

        breakIt();
        store.SetString("BannerID", "new");
        store.Flush();
        store.SetInt("isOpen", 1);
        store.Flush();

        Assert.Equal("new", store.GetString("BannerID"));
        Assert.Equal(1, store.GetInt("isOpen"));
        AssertErrorsNameTheFile(log, path, count: 2);
        Assert.Equal(before, File.ReadAllBytes(path));
        // The pattern also matches names with something before or after settings.json, so a temp
        // file left by a failed write would show up here.
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!, "*settings.json*"));

        repair();
        // The same value again: the store knows the file is behind and writes anyway.
        store.SetString("BannerID", "new");
        store.Flush();
        AssertSaved(path);
    }

    /// <summary>
    /// Counts whatever is above Info, so an extra warning breaks the count and a warning in place
    /// of an error breaks the level check.
    /// </summary>
    private static void AssertErrorsNameTheFile(EngineLog log, string path, int count)
    {
        var errors = log.Entries.Where(e => e.Level != LogLevel.Info).ToList();
        Assert.Equal(count, errors.Count);
        Assert.All(errors, e =>
        {
            Assert.Equal(LogLevel.Error, e.Level);
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// Both values must be there, although the callers set only BannerID again after the repair.
    /// </summary>
    private static void AssertSaved(string path)
    {
        var log = new EngineLog(echoToStderr: false);
        var reloaded = new SettingsStore(path, log);
        Assert.Empty(log.Entries);
        Assert.Equal("new", reloaded.GetString("BannerID"));
        Assert.Equal(1, reloaded.GetInt("isOpen"));
    }

    private static void FillUp(string filler)
    {
        // A buffer size of 1 turns off the stream's own buffering, so the disk's refusal surfaces
        // in Write, inside the try, and not later when the stream is closed.
        using var stream = new FileStream(filler, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            // Ends by the exception alone. A disk of 64k has room for at most 16 blocks of 4096
            // bytes, so that comes quickly.
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code, or -1 if it could not be started, for
    /// example because it is not installed. Arguments are passed one by one, so a path with spaces
    /// needs no quoting.
    /// </summary>
    private static int Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        try
        {
            using var process = Process.Start(info)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
