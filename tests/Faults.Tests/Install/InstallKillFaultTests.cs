using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.IO;
using Faults.Tests.App;

namespace Faults.Tests.Install;

/// <summary>
/// Installs of a large mod killed at random moments, on both routes: SIGKILLs and SIGTERMs of the
/// real app while it stages and copies the mod over and over. After each kill the app starts again
/// on the same phone; then the staging copy, the Download copy and every file in the picked folder
/// is absent or byte for byte the packaged mod, and no temp file of ours is left anywhere.
/// </summary>
public sealed class InstallKillFaultTests : IDisposable
{
    private const int DownloadRoute = 28;
    private const int PickerRoute = 34;
    private const int KillsPerRoute = 200;
    private const int TermsPerRoute = 25;

    /// <summary>Large enough that a good part of every install is spent copying.</summary>
    private const int ModBytes = 24 * 1024 * 1024;

    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(150);

    /// <summary>Until a run says how long its first install took.</summary>
    private static readonly TimeSpan FirstGuess = TimeSpan.FromMilliseconds(150);

    private readonly TempFolder _folder = new("faults-install-kill-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Kills_at_any_moment_of_an_install_leave_the_whole_mod_or_nothing_and_no_temp_file()
    {
        var seed = Environment.TickCount;
        var output = TestContext.Current.TestOutputHelper;
        output?.WriteLine($"seed {seed}");
        var mod = new byte[ModBytes];
        new Random(seed).NextBytes(mod);
        var assets = Directory.CreateDirectory(_folder.Combine("assets")).FullName;
        File.WriteAllBytes(Path.Combine(assets, SampleMod.FileName), mod);

        var order = new Random(seed);
        var plan = new[] { DownloadRoute, PickerRoute }
            .SelectMany(route => Enumerable.Repeat((Route: route, Signal: InstallKillRound.SigKill), KillsPerRoute)
                .Concat(Enumerable.Repeat((Route: route, Signal: InstallKillRound.SigTerm), TermsPerRoute)))
            .OrderBy(_ => order.Next())
            .ToList();
        var queue = new ConcurrentQueue<(int Route, int Signal)>(plan);
        var problems = new ConcurrentQueue<string>();
        var done = new ConcurrentDictionary<(int Route, int Signal), int>();
        var midCopy = new ConcurrentDictionary<int, int>();
        var clock = Stopwatch.StartNew();
        var lanes = Math.Clamp(Environment.ProcessorCount / 2, 2, 6);

        var work = Enumerable.Range(0, lanes).Select(lane => Task.Factory.StartNew(() =>
        {
            var random = new Random(seed + lane + 1);
            var phones = new Dictionary<int, (TempFolder Folder, TimeSpan FirstInstall)>();
            try
            {
                while (problems.IsEmpty && clock.Elapsed < Budget && queue.TryDequeue(out var round))
                {
                    if (!phones.TryGetValue(round.Route, out var phone))
                    {
                        phone = (new TempFolder($"faults-install-kill-{lane}-{round.Route}-"), FirstGuess);
                    }
                    var picked = round.Route >= 29 ? Directory.CreateDirectory(phone.Folder.Combine("picked")).FullName : null;
                    // Now and then the signal comes while the app is still starting up.
                    var early = random.Next(10) == 0;
                    var outcome = InstallKillRound.Run(phone.Folder.Combine("device"), round.Route, assets, picked, round.Signal, early,
                        early ? TimeSpan.FromMilliseconds(400) : phone.FirstInstall * 1.5, random);
                    phones[round.Route] = (phone.Folder, outcome.FirstInstall ?? phone.FirstInstall);
                    var name = $"seed {seed}, lane {lane}, {(round.Signal == InstallKillRound.SigKill ? "SIGKILL" : "SIGTERM")} on API {round.Route}";
                    if (outcome.Trouble is not null)
                    {
                        problems.Enqueue($"{name}: {outcome.Trouble}");
                        return;
                    }
                    var (found, cleaned, files) = RestartAndCheck(phone.Folder, round.Route, assets, picked, mod);
                    FaultTally.Case();
                    FaultTally.Fault();
                    FaultTally.FileChecked(files);
                    foreach (var problem in found)
                    {
                        FaultTally.RecordLoss($"install kill, {name}: {problem}");
                        problems.Enqueue($"{name} after {outcome.Installs} installs: {problem}");
                    }
                    done.AddOrUpdate(round, 1, (_, n) => n + 1);
                    if (cleaned)
                    {
                        midCopy.AddOrUpdate(round.Route, 1, (_, n) => n + 1);
                    }
                }
            }
            finally
            {
                foreach (var phone in phones.Values)
                {
                    phone.Folder.Dispose();
                }
            }
        }, TestContext.Current.CancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default)).ToArray();
        await Task.WhenAll(work);

        int Count(int route, int signal) => done.GetValueOrDefault((route, signal));
        var summary = $"install kills: seed {seed}; Download route {Count(DownloadRoute, InstallKillRound.SigKill)} SIGKILL + {Count(DownloadRoute, InstallKillRound.SigTerm)} SIGTERM, "
            + $"picker route {Count(PickerRoute, InstallKillRound.SigKill)} SIGKILL + {Count(PickerRoute, InstallKillRound.SigTerm)} SIGTERM; "
            + $"{midCopy.GetValueOrDefault(DownloadRoute) + midCopy.GetValueOrDefault(PickerRoute)} landed while a copy's temp file stood; {problems.Count} left something wrong";
        FaultTally.Note(summary);
        output?.WriteLine($"{summary}; {clock.Elapsed.TotalSeconds:F1} s in {lanes} lanes");
        Assert.True(problems.IsEmpty, string.Join(Environment.NewLine, problems));
        Assert.True(done.Values.Sum() == plan.Count, $"seed {seed}: only {done.Values.Sum()} of {plan.Count} kills within {Budget.TotalSeconds} s");
        foreach (var route in new[] { DownloadRoute, PickerRoute })
        {
            // The kills must land in the copies, not only before or after them.
            Assert.True(midCopy.GetValueOrDefault(route) >= KillsPerRoute / 10, $"seed {seed}: only {midCopy.GetValueOrDefault(route)} kills on API {route} came while a copy was under way");
        }
    }

    /// <summary>Starts the app again on the phone (its start-up clean-up runs), then looks at every file of the round.</summary>
    private static (List<string> Problems, bool Cleaned, int Files) RestartAndCheck(TempFolder phone, int apiLevel, string assets, string? picked, byte[] mod)
    {
        var problems = new List<string>();
        bool cleaned;
        var files = 0;
        using (var restart = new FaultApp(apiLevel, assets: assets, folder: phone))
        {
            cleaned = restart.Host.Log.Any(e => e.Message.StartsWith("Removed ", StringComparison.Ordinal));
            problems.AddRange(restart.Warnings.Concat(restart.Errors).Select(e => $"the restart logged {e}"));
            var finals = new List<string> { restart.StagingPath, restart.DownloadCopy };
            if (picked is not null)
            {
                foreach (var file in Directory.GetFileSystemEntries(picked))
                {
                    if (!IsModName(Path.GetFileName(file)))
                    {
                        problems.Add($"the picked folder holds '{Path.GetFileName(file)}'");
                    }
                    finals.Add(file);
                }
            }
            foreach (var file in finals.Where(File.Exists))
            {
                files++;
                if (!File.ReadAllBytes(file).AsSpan().SequenceEqual(mod))
                {
                    problems.Add($"'{file}' stands under a final name and is not the whole mod ({new FileInfo(file).Length} bytes)");
                }
            }
            // Ready for the next round: the Download route never writes over a copy already there.
            AtomicFile.TryDelete(restart.DownloadCopy);
        }
        foreach (var file in Directory.EnumerateFiles(phone.Path, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(file);
            if (AtomicFile.IsTempName(name) || Path.GetFileName(Path.GetDirectoryName(file)) == CopyJournal.FolderName)
            {
                problems.Add($"'{file}' was left behind");
            }
            else if (picked is not null && file.StartsWith(picked + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                File.Delete(file);
            }
        }
        return (problems, cleaned, files);
    }

    private static bool IsModName(string name)
    {
        var stem = Path.GetFileNameWithoutExtension(SampleMod.FileName);
        var extension = Path.GetExtension(SampleMod.FileName);
        return name == SampleMod.FileName
            || (name.StartsWith(stem + " (", StringComparison.Ordinal) && name.EndsWith(")" + extension, StringComparison.Ordinal)
                && int.TryParse(name[(stem.Length + 2)..^(extension.Length + 1)], out _));
    }
}
