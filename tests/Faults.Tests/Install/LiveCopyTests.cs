using System.Diagnostics;
using Engine.IO;

namespace Faults.Tests.Install;

/// <summary>
/// A start-up clean-up on the same phone while another process installs: the live copy's temp files
/// are never touched, so every one of its installs goes through whole.
/// </summary>
public sealed class LiveCopyTests : IDisposable
{
    private const int ModBytes = 16 * 1024 * 1024;
    private const int Installs = 12;

    private readonly TempFolder _folder = new("faults-live-copy-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Clean_ups_from_other_starts_never_touch_a_copy_under_way()
    {
        var mod = new byte[ModBytes];
        new Random(5).NextBytes(mod);
        var assets = Directory.CreateDirectory(_folder.Combine("assets")).FullName;
        File.WriteAllBytes(Path.Combine(assets, SampleMod.FileName), mod);
        var picked = Directory.CreateDirectory(_folder.Combine("picked")).FullName;
        var profile = new Device.DeviceProfile(34, _folder.Combine("device"), hasActivity: true, ModInstaller.Config.AppConfig.FromBuild.PackageIdentifier);
        var journal = CopyJournal.InDataFolder(profile.DataFolder);
        var cleanUps = 0;
        var removed = 0;

        var outcome = InstallKillRound.RunAlongside(profile.Root, 34, assets, picked, installs =>
        {
            // Clean-ups as fast as they come, as a second start on the same phone would run one.
            var clock = Stopwatch.StartNew();
            while (installs() < Installs && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                removed += journal.CleanUp().Removed;
                cleanUps++;
            }
        });

        Assert.True(outcome.Trouble is null, outcome.Trouble);
        Assert.True(outcome.Installs >= Installs, $"only {outcome.Installs} installs went through");
        Assert.Equal(0, removed);
        Assert.True(cleanUps > Installs, $"only {cleanUps} clean-ups ran beside the installs");
        var copies = Directory.GetFiles(picked).Where(f => !AtomicFile.IsTempName(Path.GetFileName(f))).ToList();
        Assert.True(copies.Count >= Installs);
        Assert.All(copies, f => Assert.True(File.ReadAllBytes(f).AsSpan().SequenceEqual(mod), $"{f} is not the whole mod"));
        FaultTally.Case();
        FaultTally.Fault();
        FaultTally.FileChecked(copies.Count);
        FaultTally.Note($"live copies: {outcome.Installs} installs beside {cleanUps} clean-ups of other starts on the same phone, {removed} temp files touched");
    }
}
