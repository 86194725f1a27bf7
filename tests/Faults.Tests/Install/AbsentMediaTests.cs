using Engine.IO;
using Faults.Tests.App;

namespace Faults.Tests.Install;

/// <summary>
/// A copy into a picked folder on removable media, killed half way; the app starts again while the
/// medium is away, and again once it is back. The entry waits for the medium, and the temp goes the
/// first time the app can prove it is the one the copy made.
/// </summary>
public sealed class AbsentMediaTests : IDisposable
{
    private const int ModBytes = 96 * 1024 * 1024;
    private const int Attempts = 5;

    private readonly TempFolder _folder = new("faults-absent-media-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_temp_on_media_that_is_away_waits_for_it_and_goes_once_it_is_back()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "SIGKILL of a child and mounts as Linux has them");
        var assets = Directory.CreateDirectory(_folder.Combine("assets")).FullName;
        var mod = new byte[ModBytes];
        new Random(11).NextBytes(mod);
        File.WriteAllBytes(Path.Combine(assets, SampleMod.FileName), mod);
        var medium = Directory.CreateDirectory(_folder.Combine("medium")).FullName;
        var picked = _folder.Combine("picked");
        var device = _folder.Combine("device");
        var mount = FaultMount.Bind(medium, picked);
        var how = mount?.How ?? "moving the folder away";
        // Without mounts the picked folder is the medium itself, moved away and back.
        var stands = mount is null ? Directory.CreateDirectory(picked).FullName : medium;
        try
        {
            List<string> temps = [];
            for (var attempt = 0; attempt < Attempts && temps.Count == 0; attempt++)
            {
                var outcome = InstallKillRound.RunAlongside(device, 34, assets, picked, _ =>
                    SpinWait.SpinUntil(() => Temps(picked).Count > 0, TimeSpan.FromSeconds(30)));
                Assert.True(outcome.Trouble is null, outcome.Trouble);
                temps = Temps(picked);
            }
            Assert.True(temps.Count > 0, $"no kill landed in a copy into the picked folder in {Attempts} tries");

            TakeAway(ref mount, picked, stands);
            using (var away = new FaultApp(34, assets: assets, folder: _folder))
            {
                Assert.Contains(away.Host.Log, e => e.Message.StartsWith("Kept 1 entry", StringComparison.Ordinal));
                Assert.DoesNotContain(away.Host.Log, e => e.Message.StartsWith("Removed ", StringComparison.Ordinal));
                Assert.Empty(away.Warnings.Where(w => !w.Message.StartsWith("GET ", StringComparison.Ordinal)).Concat(away.Errors));
            }
            Assert.True(File.Exists(Path.Combine(stands == medium ? medium : picked + "-away", Path.GetFileName(temps[0]))), "the temp went while its medium was away");

            Bring(ref mount, medium, picked, stands);
            using (var back = new FaultApp(34, assets: assets, folder: _folder))
            {
                Assert.Contains(back.Host.Log, e => e.Message.StartsWith("Removed ", StringComparison.Ordinal));
                Assert.Empty(back.Warnings.Where(w => !w.Message.StartsWith("GET ", StringComparison.Ordinal)).Concat(back.Errors));
                Assert.Empty(Directory.GetFileSystemEntries(CopyJournal.InDataFolder(back.Profile.DataFolder).Folder));
            }
            Assert.Empty(Temps(picked));
            Assert.All(Directory.GetFiles(picked), f => Assert.True(new FileInfo(f).Length == ModBytes, $"'{f}' is not the whole mod"));
        }
        finally
        {
            mount?.Dispose();
        }
        FaultTally.Case();
        FaultTally.Fault();
        FaultTally.Group("absent media");
        FaultTally.Note($"absent media: the medium was taken away by {how}");
    }

    private static void TakeAway(ref FaultMount? mount, string picked, string stands)
    {
        if (mount is not null)
        {
            mount.Dispose();
            mount = null;
            return;
        }
        Directory.Move(stands, picked + "-away");
    }

    private static void Bring(ref FaultMount? mount, string medium, string picked, string stands)
    {
        if (stands == medium)
        {
            mount = FaultMount.Bind(medium, picked);
            return;
        }
        Directory.Move(picked + "-away", picked);
    }

    private static List<string> Temps(string folder) =>
        Directory.Exists(folder) ? [.. Directory.EnumerateFiles(folder).Where(f => AtomicFile.IsTempName(Path.GetFileName(f)))] : [];
}
