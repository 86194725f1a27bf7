using Faults.Tests.App;

namespace Faults.Tests.Install;

/// <summary>
/// Install presses that fail, on the Download route (API 28) and the picker route (API 29): no toast,
/// nothing half-written at the destination, the earlier staging file and every file already at the
/// destination byte-for-byte as before, and one log entry that names the cause.
/// </summary>
public sealed class InstallFaultTests
{
    private const int DownloadRoute = 28;
    private const int PickerRoute = 29;

    /// <summary>The disk of the full-disk case; the mod used there is larger, so the copy fails midway.</summary>
    private const int SmallDiskBytes = 64 * 1024;

    private static readonly byte[] EarlierStaging = "staging copy of an earlier install"u8.ToArray();
    private static readonly byte[] EarlierCopy = "the copy the user already has"u8.ToArray();
    private static readonly byte[] Notes = "the user's own notes, not ours"u8.ToArray();

    public static TheoryData<InstallFault, int> Cases => new()
    {
        { InstallFault.NameTaken, DownloadRoute },
        { InstallFault.DestinationReadOnly, DownloadRoute },
        { InstallFault.DestinationReadOnly, PickerRoute },
        { InstallFault.DestinationFull, DownloadRoute },
        { InstallFault.DestinationFull, PickerRoute },
        { InstallFault.AssetMissing, DownloadRoute },
        { InstallFault.AssetMissing, PickerRoute },
        { InstallFault.DestinationRemoved, DownloadRoute },
        { InstallFault.DestinationRemoved, PickerRoute },
        { InstallFault.StagingReadOnly, DownloadRoute },
        { InstallFault.StagingReadOnly, PickerRoute },
        { InstallFault.AssetIsAFifo, DownloadRoute },
        { InstallFault.AssetIsAFifo, PickerRoute },
        { InstallFault.AssetNeverEnds, DownloadRoute },
        { InstallFault.AssetNeverEnds, PickerRoute },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_failed_install_says_nothing_false_and_loses_nothing(InstallFault fault, int apiLevel)
    {
        if (fault is InstallFault.DestinationFull or InstallFault.AssetNeverEnds && FaultMount.SkipReason is { } reason)
        {
            // An endless asset is read into the data folder: only on a small disk, should it ever be read for good.
            FaultTally.Note($"skipped: install, {fault} on API {apiLevel}: {reason}");
            Assert.Skip(reason);
        }
        var output = TestContext.Current.TestOutputHelper;
        using var folder = new TempFolder("faults-install-");
        var assets = Assets(folder, fault);
        using var app = new FaultApp(apiLevel, assets: assets, folder: folder).StartOnMainScreen();
        var picker = apiLevel >= 29;
        var destination = picker ? folder.Combine("picked") : app.Profile.DownloadFolder;
        Directory.CreateDirectory(destination);

        using var disk = fault switch
        {
            InstallFault.DestinationFull => FaultMount.SmallDisk(destination, SmallDiskBytes),
            InstallFault.AssetNeverEnds => FaultMount.SmallDisk(app.Profile.DataFolder, SmallDiskBytes),
            _ => null,
        };
        File.WriteAllBytes(Path.Combine(destination, "notes.txt"), Notes);
        if (fault == InstallFault.NameTaken || picker)
        {
            File.WriteAllBytes(Path.Combine(destination, SampleMod.FileName), EarlierCopy);
        }
        // A fault at the source keeps the earlier staging file; past it, the staging file is rewritten
        // with the packaged bytes, so it starts as those to be byte-for-byte the same after.
        var sourceFault = fault is InstallFault.AssetMissing or InstallFault.StagingReadOnly or InstallFault.AssetIsAFifo or InstallFault.AssetNeverEnds;
        var stagingBefore = sourceFault ? EarlierStaging : File.ReadAllBytes(Path.Combine(assets ?? DefaultAssets, SampleMod.FileName));
        File.WriteAllBytes(app.StagingPath, stagingBefore);
        var before = Snapshot(destination);

        string? cannot = null;
        using var readOnly = fault switch
        {
            InstallFault.DestinationReadOnly => FaultMount.ReadOnly(destination, out cannot),
            InstallFault.StagingReadOnly => FaultMount.ReadOnly(app.Profile.DataFolder, out cannot),
            _ => null,
        };
        if (cannot is not null)
        {
            FaultTally.Note($"skipped: install, {fault} on API {apiLevel}: {cannot}");
            Assert.Skip(cannot);
        }
        output?.WriteLine($"{fault} on API {apiLevel}: {disk?.How ?? readOnly?.How ?? "no mount"}");

        if (fault == InstallFault.DestinationRemoved && !picker)
        {
            Directory.Delete(destination, recursive: true);
        }
        var logged = app.Host.Log.Count;
        // Should the read ever wait on the FIFO again, a writer comes along to end the wait and the test fails instead of hanging.
        using var unblock = fault == InstallFault.AssetIsAFifo ? FifoUnblocker.After(Path.Combine(assets!, SampleMod.FileName), TimeSpan.FromSeconds(15)) : null;
        app.Press("InstallButton");
        if (picker)
        {
            Assert.True(app.App.Picker.IsShown, "the press opens the picker");
            Assert.True(app.PickFolder(destination));
            if (fault == InstallFault.DestinationRemoved)
            {
                // The answer is on its way to the main thread; the folder goes before it lands.
                Directory.Delete(destination, recursive: true);
            }
        }
        app.Settle();
        FaultTally.Case();
        FaultTally.Fault();

        var lost = new List<string>();
        if (app.Toasts.Count != 0)
        {
            lost.Add($"toast \"{app.Toasts[0]}\" for a failed install");
        }
        if (fault == InstallFault.DestinationRemoved)
        {
            if (Directory.Exists(destination))
            {
                lost.Add("the removed folder was made again");
            }
        }
        else
        {
            var after = Snapshot(destination);
            lost.AddRange(Differences(before, after, destination));
        }
        var staging = File.Exists(app.StagingPath) ? File.ReadAllBytes(app.StagingPath) : null;
        if (staging is null || !staging.AsSpan().SequenceEqual(stagingBefore))
        {
            lost.Add(staging is null ? "the staging file is gone" : "the staging file changed");
        }
        var stagingFolder = Directory.GetFiles(app.Profile.DataFolder).Select(Path.GetFileName).ToList();
        if (stagingFolder.Count != 1)
        {
            lost.Add($"the data folder holds {string.Join(", ", stagingFolder)}");
        }
        FaultTally.FileChecked(before.Count + 1);
        foreach (var item in lost)
        {
            FaultTally.RecordLoss($"install {fault} on API {apiLevel}: {item}");
        }
        Assert.True(lost.Count == 0, string.Join(Environment.NewLine, lost));

        // One error for the press. The request layer also notes a failed read of the packaged file
        // as a warning of its own, about the request; nothing else may be logged.
        var since = app.Host.Log.Skip(logged).Where(AboutTheInstall).ToList();
        var report = Assert.Single(since, e => e.Level == Engine.Diagnostics.LogLevel.Error);
        Assert.All(since.Where(e => e != report), e => Assert.StartsWith("GET ", e.Message));
        output?.WriteLine(report.Message.Split(Environment.NewLine)[0]);
        Assert.Contains($"component InstallOurMod on object 'InstallButton' in scene '{app.Runtime.Scenes.ActiveSceneName}'", report.Message);
        Assert.True(NamesCause(fault, report.Message, destination, app), $"the log entry does not name the cause: {report.Message}");

        // The app goes on: frames run, nothing more is logged about the install.
        app.Host.Step(30);
        Assert.Equal(since.Count, app.Host.Log.Skip(logged).Count(AboutTheInstall));
    }

    // The main screen's ad configuration fetch fails on its own time (no network here); its warning
    // names its http address and has nothing to do with the install.
    private static bool AboutTheInstall(Engine.Diagnostics.LogEntry e) =>
        e.Level != Engine.Diagnostics.LogLevel.Info && !e.Message.StartsWith("GET http", StringComparison.Ordinal);

    private static string DefaultAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The assets folder for the case: none at all, a larger mod for the full disk, a mod that is no regular file, else the app's own.</summary>
    private static string? Assets(TempFolder folder, InstallFault fault)
    {
        switch (fault)
        {
            case InstallFault.AssetIsAFifo:
                var fifoDir = Directory.CreateDirectory(folder.Combine("fifo-assets")).FullName;
                SpecialFiles.Put(Path.Combine(fifoDir, SampleMod.FileName), "fifo");
                return fifoDir;
            case InstallFault.AssetNeverEnds:
                var zeroDir = Directory.CreateDirectory(folder.Combine("endless-assets")).FullName;
                SpecialFiles.Put(Path.Combine(zeroDir, SampleMod.FileName), "/dev/zero");
                return zeroDir;
            case InstallFault.AssetMissing:
                return Directory.CreateDirectory(folder.Combine("no-assets")).FullName;
            case InstallFault.DestinationFull:
                var dir = Directory.CreateDirectory(folder.Combine("big-assets")).FullName;
                var mod = new byte[1024 * 1024];
                new Random(11).NextBytes(mod);
                File.WriteAllBytes(Path.Combine(dir, SampleMod.FileName), mod);
                return dir;
            default:
                return null;
        }
    }

    private static bool NamesCause(InstallFault fault, string message, string destination, FaultApp app)
    {
        var denied = message.Contains("Read-only file system", StringComparison.Ordinal)
            || message.Contains("denied", StringComparison.OrdinalIgnoreCase)
            || message.Contains("not permitted", StringComparison.OrdinalIgnoreCase);
        return fault switch
        {
            InstallFault.NameTaken => message.Contains("already exists", StringComparison.Ordinal) && message.Contains(app.DownloadCopy, StringComparison.Ordinal),
            InstallFault.DestinationReadOnly => denied && message.Contains(destination, StringComparison.Ordinal),
            InstallFault.DestinationFull => message.Contains("No space left on device", StringComparison.Ordinal),
            InstallFault.AssetMissing => message.Contains("not found", StringComparison.Ordinal) && message.Contains(SampleMod.FileName, StringComparison.Ordinal),
            InstallFault.DestinationRemoved => (message.Contains("does not exist", StringComparison.Ordinal) || message.Contains("Could not find a part of the path", StringComparison.Ordinal))
                && message.Contains(destination, StringComparison.Ordinal),
            InstallFault.StagingReadOnly => denied && message.Contains(app.Profile.DataFolder, StringComparison.Ordinal),
            InstallFault.AssetIsAFifo => message.Contains("is not a regular file (a FIFO)", StringComparison.Ordinal) && message.Contains(SampleMod.FileName, StringComparison.Ordinal),
            InstallFault.AssetNeverEnds => message.Contains("is not a regular file (a character device)", StringComparison.Ordinal) && message.Contains(SampleMod.FileName, StringComparison.Ordinal),
            _ => false,
        };
    }

    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes, StringComparer.Ordinal);

    private static IEnumerable<string> Differences(Dictionary<string, byte[]> before, Dictionary<string, byte[]> after, string folder)
    {
        foreach (var (name, bytes) in before)
        {
            if (!after.TryGetValue(name, out var now))
            {
                yield return $"{name} is gone from {folder}";
            }
            else if (!now.AsSpan().SequenceEqual(bytes))
            {
                yield return $"{name} in {folder} changed";
            }
        }
        foreach (var name in after.Keys.Except(before.Keys))
        {
            yield return $"{name} was left in {folder} ({after[name].Length} bytes)";
        }
    }
}
