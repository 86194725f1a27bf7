using Engine.IO;

namespace Faults.Tests.Install;

/// <summary>
/// Two instances of the app on one phone, installing into one picked folder as fast as they can:
/// they stage under the same name at the same moments, and every install of each still completes,
/// whole, under a name of its own.
/// </summary>
public sealed class ConcurrentInstallTests : IDisposable
{
    public const string Group = "concurrent installs";

    private const int ModBytes = 256 * 1024;
    private const int InstallsEach = 60;

    private readonly TempFolder _folder = new("faults-concurrent-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Two_instances_staging_the_same_file_each_finish_every_install()
    {
        var mod = new byte[ModBytes];
        new Random(19).NextBytes(mod);
        var assets = Directory.CreateDirectory(_folder.Combine("assets")).FullName;
        File.WriteAllBytes(Path.Combine(assets, SampleMod.FileName), mod);
        var picked = Directory.CreateDirectory(_folder.Combine("picked")).FullName;
        var root = _folder.Combine("device");
        InstallKillRound.Outcome second = default;

        var first = InstallKillRound.RunAlongside(root, 34, assets, picked, firstInstalls =>
            second = InstallKillRound.RunAlongside(root, 34, assets, picked, secondInstalls =>
            {
                // Until both have done enough, or neither moves any more (one stopped on an error).
                var still = System.Diagnostics.Stopwatch.StartNew();
                var seen = 0;
                while ((firstInstalls() < InstallsEach || secondInstalls() < InstallsEach) && still.Elapsed < TimeSpan.FromSeconds(10))
                {
                    Thread.Sleep(20);
                    var now = firstInstalls() + secondInstalls();
                    if (now != seen)
                    {
                        seen = now;
                        still.Restart();
                    }
                }
            }));

        Assert.True(first.Trouble is null, $"first instance: {first.Trouble}");
        Assert.True(second.Trouble is null, $"second instance: {second.Trouble}");
        Assert.True(first.Installs >= InstallsEach && second.Installs >= InstallsEach, $"only {first.Installs} and {second.Installs} installs went through");
        var copies = Directory.GetFiles(picked).Where(f => !AtomicFile.IsTempName(Path.GetFileName(f))).ToList();
        Assert.True(copies.Count >= first.Installs + second.Installs, $"{copies.Count} files for {first.Installs + second.Installs} installs");
        Assert.All(copies, f => Assert.True(File.ReadAllBytes(f).AsSpan().SequenceEqual(mod), $"{f} is not the whole mod"));
        FaultTally.Case();
        FaultTally.Fault();
        FaultTally.Group(Group);
        FaultTally.FileChecked(copies.Count);
        FaultTally.Note($"concurrent installs: {first.Installs} and {second.Installs} installs by two instances on one phone into one folder, all whole");
    }
}
