using System.Collections.Concurrent;
using System.Diagnostics;
using SettingsWriter;

namespace Faults.Tests.Settings;

/// <summary>
/// A thousand SIGKILLs at random moments of a process that writes settings in a loop: after each one
/// the file loads and holds the last acknowledged value (or the one write after it).
/// </summary>
public sealed class SettingsKillFaultTests : IDisposable
{
    private const int Kills = 1000;

    // Each lane has its own file and writer; several at once keep the thousand kills within bounds.
    private const int Lanes = 4;

    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(150);

    private readonly TempFolder _folder = new("faults-kill-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_thousand_kills_lose_no_acknowledged_value()
    {
        var seed = Environment.TickCount;
        var output = TestContext.Current.TestOutputHelper;
        output?.WriteLine($"seed {seed}");
        FaultTally.Note($"settings kills: seed {seed}");
        var clock = Stopwatch.StartNew();
        var started = 0;
        var problems = new ConcurrentQueue<string>();
        var afterAnAck = 0;
        var aheadOfItsPrint = 0;

        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Factory.StartNew(() =>
        {
            var random = new Random(seed + lane);
            var dir = _folder.Combine($"lane{lane}");
            Directory.CreateDirectory(dir);
            var path = System.IO.Path.Combine(dir, "settings.json");
            var stored = 0;
            for (var round = 0; problems.IsEmpty && clock.Elapsed < Budget; round++)
            {
                var kill = Interlocked.Increment(ref started);
                if (kill > Kills)
                {
                    break;
                }
                var outcome = KillRound.Run(path, stored, earlyKill: round % 4 == 0, random);
                FaultTally.Case();
                FaultTally.Fault();
                FaultTally.FileChecked();
                if (outcome.Problem is not null)
                {
                    problems.Enqueue($"seed {seed}, lane {lane}, round {round}: {outcome.Problem}");
                    if (outcome.Value < outcome.LastAcked)
                    {
                        FaultTally.RecordLoss($"settings kill: acknowledged {outcome.LastAcked}, file held {outcome.Value}");
                    }
                    return;
                }
                Interlocked.Add(ref afterAnAck, outcome.Acks > 0 ? 1 : 0);
                Interlocked.Add(ref aheadOfItsPrint, outcome.Value > outcome.LastAcked ? 1 : 0);
                stored = outcome.Value;
            }
        }, TestContext.Current.CancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default)).ToArray();
        await Task.WhenAll(lanes);

        var done = Math.Min(started, Kills);
        output?.WriteLine($"{done} kills in {clock.Elapsed.TotalSeconds:F1} s; {afterAnAck} after an acknowledged write, {aheadOfItsPrint} with a write done but not yet printed");
        Assert.True(problems.IsEmpty, string.Join(Environment.NewLine, problems));
        Assert.True(done >= Kills, $"seed {seed}: only {done} of {Kills} kills within {Budget.TotalSeconds} s");
        Assert.True(afterAnAck >= Kills / 2, $"seed {seed}: only {afterAnAck} kills came after a write");
    }
}
