using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.IO;
using Engine.Settings;
using SettingsWriter;

namespace Faults.Tests.Settings;

/// <summary>
/// A second instance of the app on the same storage: its start-up clean-up of leftover temp files
/// runs again and again while another process writes settings in a tight loop, and not one of that
/// process's writes fails. A temp that a killed writer left is still removed.
/// </summary>
public sealed class SecondInstanceTests : IDisposable
{
    private const int Starts = 3000;
    private const int MinWrites = 10;

    private readonly TempFolder _folder = new("faults-second-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Start_up_clean_ups_of_another_instance_break_no_write_of_a_live_one()
    {
        var path = _folder.File("settings.json");
        var info = KillRound.WriterStart(path);
        info.RedirectStandardError = true;
        var lines = new List<string>();
        var errors = new List<string>();
        using var firstLine = new ManualResetEventSlim();
        using var writer = new Process { StartInfo = info };
        writer.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (lines)
                {
                    lines.Add(e.Data);
                }
                firstLine.Set();
            }
        };
        writer.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        writer.Start();
        writer.BeginOutputReadLine();
        writer.BeginErrorReadLine();
        try
        {
            Assert.True(firstLine.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken), "the writer never acknowledged a write");
            var log = new EngineLog(echoToStderr: false);
            // Durable writes can crawl on a busy disk: the starts go on until the writer has made
            // enough writes for the overlap to mean something, within a bound.
            var starts = 0;
            var until = Stopwatch.StartNew();
            while (!writer.HasExited && (starts < Starts || (Snapshot(lines).Count <= MinWrites && until.Elapsed < TimeSpan.FromSeconds(60))))
            {
                _ = new SettingsStore(path, log);
                starts++;
            }
            FaultTally.Case(starts);
            FaultTally.Fault(starts);
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
            Assert.False(writer.HasExited, writer.HasExited
                ? $"the writer stopped with exit code {writer.ExitCode}: {string.Join(" | ", Snapshot(lines).TakeLast(3))}; stderr: {string.Join(" | ", Snapshot(errors).TakeLast(12))}"
                : "");
        }
        finally
        {
            writer.Kill();
            writer.WaitForExit();
        }

        var all = Snapshot(lines);
        Assert.DoesNotContain(all, l => !int.TryParse(l, NumberStyles.Integer, CultureInfo.InvariantCulture, out _));
        Assert.True(all.Count > MinWrites, $"only {all.Count} writes while the other instance started");

        // The killed writer's temp, if it left one, holds no lock any more: the next start removes it.
        var stale = AtomicFile.TempPathFor(path);
        File.WriteAllText(stale, """{"n": """);
        var next = new SettingsStore(path, new EngineLog(echoToStderr: false));
        FaultTally.FileChecked();
        Assert.Empty(_folder.TempFiles());
        Assert.InRange(next.GetInt("n"), int.Parse(all[^1], CultureInfo.InvariantCulture), int.Parse(all[^1], CultureInfo.InvariantCulture) + 1);
    }

    private static List<string> Snapshot(List<string> lines)
    {
        lock (lines)
        {
            return [.. lines];
        }
    }
}
