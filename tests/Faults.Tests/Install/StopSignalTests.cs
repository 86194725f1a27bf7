using Engine.IO;
using Faults.Tests.App;

namespace Faults.Tests.Install;

/// <summary>
/// Stop signals in the middle of an install end the app cleanly: the copy's temp and entry go, the
/// exit code is 128 + the signal, and the next start finds nothing to clean. A file-size limit below
/// the mod's size is an install error, not a kill.
/// </summary>
public sealed class StopSignalTests : IDisposable
{
    /// <summary>Large enough that a copy lasts long enough to be caught under way.</summary>
    private const int ModBytes = 96 * 1024 * 1024;

    private readonly TempFolder _folder = new("faults-stop-signal-");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(InstallKillRound.SigTerm, 28)]
    [InlineData(InstallKillRound.SigInt, 34)]
    [InlineData(InstallKillRound.SigHup, 34)]
    [InlineData(InstallKillRound.SigTerm, 34)]
    public void A_stop_signal_during_a_copy_removes_its_temp_and_entry_and_exits_with_128_plus_n(int signal, int apiLevel)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "signals sent to a child as Linux has them");
        var assets = Assets();
        var picked = apiLevel >= 29 ? Directory.CreateDirectory(_folder.Combine("picked")).FullName : null;
        var device = _folder.Combine("device");
        var caught = false;

        var outcome = InstallKillRound.RunAlongside(device, apiLevel, assets, picked, _ =>
        {
            // The signal goes the moment a copy's temp stands, so it lands while the bytes are copied.
            caught = SpinWait.SpinUntil(() => TempFiles(device, picked).Count > 0, TimeSpan.FromSeconds(30));
        }, signal);

        Assert.True(caught, "no copy was seen under way");
        Assert.Equal(128 + signal, outcome.ExitCode);
        Assert.True(outcome.Trouble is null, outcome.Trouble);
        Assert.Empty(TempFiles(device, picked));
        using (var restart = new FaultApp(apiLevel, assets: assets, folder: _folder))
        {
            Assert.DoesNotContain(restart.Host.Log, e => e.Message.StartsWith("Removed ", StringComparison.Ordinal));
            Assert.Empty(restart.Warnings.Concat(restart.Errors));
            Assert.Empty(Directory.GetFileSystemEntries(CopyJournal.InDataFolder(restart.Profile.DataFolder).Folder));
            var log = File.ReadAllText(restart.Profile.LogPath);
            Assert.Contains("cut short: the app is ending", log);
        }
        FaultTally.Case();
        FaultTally.Fault();
        FaultTally.Group("stop signals");
    }

    [Fact]
    public void A_file_size_limit_below_the_mod_is_an_install_error_not_a_kill()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "ulimit -f and SIGXFSZ as Linux has them");
        var assets = Assets();
        var device = _folder.Combine("device");
        var picked = Directory.CreateDirectory(_folder.Combine("picked")).FullName;

        // Well above what the runtime's own code mapping needs (a limit of a few MiB stops .NET itself).
        var outcome = InstallKillRound.RunLimited(device, 34, assets, picked, fileSizeLimitKiB: 32 * 1024);

        Assert.Equal(3, outcome.ExitCode);
        Assert.Contains("File too large", outcome.Trouble);
        Assert.Empty(TempFiles(device, picked));
        Assert.Empty(Directory.GetFileSystemEntries(picked));
        FaultTally.Case();
        FaultTally.Fault();
        FaultTally.Group("stop signals");
    }

    private string Assets()
    {
        var assets = Directory.CreateDirectory(_folder.Combine("assets")).FullName;
        var mod = new byte[ModBytes];
        new Random(7).NextBytes(mod);
        File.WriteAllBytes(Path.Combine(assets, SampleMod.FileName), mod);
        return assets;
    }

    private static List<string> TempFiles(string device, string? picked) =>
        [.. new[] { device, picked }.OfType<string>().Where(Directory.Exists)
            .SelectMany(root => Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            .Where(f => AtomicFile.IsTempName(Path.GetFileName(f)) || Path.GetFileName(Path.GetDirectoryName(f)) == CopyJournal.FolderName)];
}
