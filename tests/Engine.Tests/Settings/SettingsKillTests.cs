using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Settings;

namespace Engine.Tests.Settings;

/// <summary>
/// Kills a process that writes settings as fast as it can, at random moments, and checks after each
/// kill that the file is whole and holds at least every change the store had acknowledged.
/// </summary>
public sealed class SettingsKillTests : IDisposable
{
    private const int Kills = 40;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AKilledWriterLeavesTheOldOrTheNewFile()
    {
        var path = _folder.File("settings.json");
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var stored = 0;
        var killsAfterAnAck = 0;

        for (var round = 0; round < Kills; round++)
        {
            var where = $"seed {seed}, round {round}";
            var acks = RunAndKill(path, earlyKill: round % 4 == 0, random, where);

            var expectedFirst = stored + 1;
            for (var i = 0; i < acks.Count; i++)
            {
                Assert.True(acks[i] == expectedFirst + i, $"{where}: acknowledged {acks[i]} where {expectedFirst + i} was due");
            }
            var lastAcked = acks.Count > 0 ? acks[^1] : stored;
            killsAfterAnAck += acks.Count > 0 ? 1 : 0;

            var log = new EngineLog(echoToStderr: false);
            var store = new SettingsStore(path, log);
            var trouble = log.Entries.FirstOrDefault(e => e.Level != LogLevel.Info);
            Assert.True(trouble is null, $"{where}: loading logged {trouble}");
            var value = store.GetInt("n");
            Assert.True(value >= lastAcked && value <= lastAcked + 1, $"{where}: the file holds {value}, last acknowledged {lastAcked}");
            Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
            if (File.Exists(path) && !OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            }
            stored = value;
        }

        Assert.True(killsAfterAnAck >= Kills / 2, $"seed {seed}: only {killsAfterAnAck} kills came after a write");
    }

    /// <returns>The values the child acknowledged before it died, in order.</returns>
    private static List<int> RunAndKill(string path, bool earlyKill, Random random, string where)
    {
        var program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "SettingsWriter.exe" : "SettingsWriter");
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(path);

        var lines = new List<string>();
        using var firstLine = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }
            lock (lines)
            {
                lines.Add(e.Data);
            }
            firstLine.Set();
        };
        process.Start();
        process.BeginOutputReadLine();

        if (earlyKill)
        {
            // Anywhere from start-up and loading to the first writes.
            Thread.Sleep(random.Next(0, 120));
        }
        else
        {
            Assert.True(firstLine.Wait(TimeSpan.FromSeconds(30)), $"{where}: the writer never acknowledged a write");
            SpinFor(TimeSpan.FromMicroseconds(random.Next(0, 20_000)));
        }
        process.Kill();
        process.WaitForExit();

        lock (lines)
        {
            var log = lines.FirstOrDefault(l => !int.TryParse(l, NumberStyles.Integer, CultureInfo.InvariantCulture, out _));
            Assert.True(log is null, $"{where}: the writer reported {log}");
            return [.. lines.Select(l => int.Parse(l, CultureInfo.InvariantCulture))];
        }
    }

    /// <summary>Sleeping is too coarse to land a kill at any point of a write, so spin.</summary>
    private static void SpinFor(TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time)
        {
            Thread.SpinWait(20);
        }
    }
}
