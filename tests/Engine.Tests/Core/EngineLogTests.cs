using System.Diagnostics;
using System.Text;
using Engine.Diagnostics;

namespace Engine.Tests.Core;

/// <summary>The log's file: written without following a symlink or blocking on a FIFO, bounded in size, one line per entry.</summary>
public sealed class EngineLogTests : IDisposable
{
    private readonly TempFolder _folder = new("engine-log-");

    public void Dispose() => _folder.Dispose();

    private string LogPath => _folder.File("data/engine.log");

    public enum Hostile
    {
        SymlinkToAFileElsewhere,
        FifoWithNoReader,
    }

    [Theory]
    [InlineData(Hostile.SymlinkToAFileElsewhere)]
    [InlineData(Hostile.FifoWithNoReader)]
    public async Task Something_planted_at_the_log_path_is_not_written_through_and_holds_nothing_up(Hostile planted)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        var elsewhere = _folder.Write("elsewhere.txt", "precious\n"u8.ToArray());
        if (planted == Hostile.SymlinkToAFileElsewhere)
        {
            File.CreateSymbolicLink(LogPath, elsewhere);
        }
        else
        {
            using var mkfifo = Process.Start("mkfifo", [LogPath]);
            await mkfifo.WaitForExitAsync(TestContext.Current.CancellationToken);
        }

        // On a thread of its own, so a log that blocks fails the test instead of hanging the run.
        var log = await Task.Run(
            () =>
            {
                var log = new EngineLog(LogPath, echoToStderr: false);
                log.Info("first");
                log.Info("second");
                return log;
            },
            TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);

        Assert.Equal("precious\n", File.ReadAllText(elsewhere));
        Assert.Equal(["first", "second"], log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains($"Log file '{LogPath}' is not used", warning.Message, StringComparison.Ordinal);
        Assert.Contains(planted == Hostile.SymlinkToAFileElsewhere ? "it is a symlink" : "it is a FIFO or a device", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Past_its_limit_the_file_moves_aside_once_and_starts_afresh()
    {
        var log = new EngineLog(LogPath, echoToStderr: false);
        var line = new string('l', 1000);
        const long fourMiB = 4 * 1024 * 1024;
        var lines = (int)(fourMiB * 3 / 2 / line.Length);
        for (var i = 0; i < lines; i++)
        {
            log.Info($"{i} {line}");
        }

        var current = new FileInfo(LogPath);
        var older = new FileInfo(LogPath + ".1");
        Assert.InRange(current.Length, 1, fourMiB);
        Assert.InRange(older.Length, fourMiB - 2000, fourMiB);
        Assert.EndsWith($" INFO {lines - 1} {line}", File.ReadLines(LogPath).Last(), StringComparison.Ordinal);
        // Nothing lost at the seam: the newer file goes on where the older one stops.
        var lastOfOlder = File.ReadLines(older.FullName).Last();
        var seam = int.Parse(lastOfOlder.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith($"{seam + 1} ", File.ReadLines(LogPath).First().Split(' ', 3)[2], StringComparison.Ordinal);
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(LogPath)!).Length);
    }

    [Fact]
    public void A_folder_at_the_older_name_starts_the_file_afresh_in_place_with_one_warning()
    {
        Directory.CreateDirectory(LogPath + ".1");
        var kept = _folder.Write("data/engine.log.1/kept.txt", "kept\n"u8.ToArray());
        var log = new EngineLog(LogPath, echoToStderr: false);
        var line = new string('l', 1000);
        const long fourMiB = 4 * 1024 * 1024;
        var lines = (int)(fourMiB * 5 / 2 / line.Length);
        for (var i = 0; i < lines; i++)
        {
            log.Info($"{i} {line}");
        }

        Assert.InRange(new FileInfo(LogPath).Length, 1, fourMiB);
        Assert.EndsWith($" INFO {lines - 1} {line}", File.ReadLines(LogPath).Last(), StringComparison.Ordinal);
        Assert.Equal("kept\n", File.ReadAllText(kept));
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("could not be moved aside", warning.Message, StringComparison.Ordinal);
        Assert.Equal(lines, log.Entries.Count(e => e.Level == LogLevel.Info));
    }

    [Fact]
    public void A_warning_repeated_with_other_names_and_numbers_is_written_a_few_times_then_summarised_with_its_count()
    {
        var log = new EngineLog(LogPath, echoToStderr: false);
        const int planted = 20_000;
        for (var i = 0; i < planted; i++)
        {
            log.Warning($"The copy journal entry '/d/.pending-copies/{i:x32}.copy' names no temp file of ours; removed {i % 3} of it.");
            if (i == planted / 2)
            {
                log.Warning("Something else happened once.");
                log.Info("An info line is never held back.");
            }
        }
        for (var i = 0; i < 30; i++)
        {
            log.Error($"Step {i} failed: '{i}'");
        }
        log.SummariseRepeats();
        log.SummariseRepeats();

        var journal = log.Entries.Where(e => e.Message.Contains("names no temp file", StringComparison.Ordinal)).ToList();
        Assert.Equal(RepeatedEntries.Limit + 1, journal.Count);
        Assert.All(journal, e => Assert.Equal(LogLevel.Warning, e.Level));
        Assert.StartsWith($"{planted - RepeatedEntries.Limit} more warnings like this were left out of the log; the last: The copy journal entry '/d/.pending-copies/{planted - 1:x32}.copy'", journal[^1].Message, StringComparison.Ordinal);
        Assert.Single(log.Entries, e => e.Message == "Something else happened once.");
        Assert.Single(log.Entries, e => e.Message == "An info line is never held back.");
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(RepeatedEntries.Limit + 1, errors.Count);
        Assert.StartsWith("10 more errors like this", errors[^1].Message, StringComparison.Ordinal);
        Assert.InRange(new FileInfo(LogPath).Length, 1, 64 * 1024);
        Assert.Equal(log.Entries.Count, File.ReadAllLines(LogPath).Length);
    }

    public static TheoryData<string, string> Hostiles => new()
    {
        { "id\n2026-01-01T00:00:00.000Z ERROR forged", "id\\n2026-01-01T00:00:00.000Z ERROR forged" },
        { "a\r\nb\tc", "a\\r\\nb\\tc" },
        { "\u001b[2J\u001b[31mred", "\\u001b[2J\\u001b[31mred" },
        { "nul\0 del\u007f c1\u0085 ls\u2028 ps\u2029", "nul\\u0000 del\\u007f c1\\u0085 ls\\u2028 ps\\u2029" },
        { "plain text, ünïcode and a \\ stay", "plain text, ünïcode and a \\ stay" },
        { "bidi \u202Aa\u202Bb\u202Cc\u202Dd\u202Eevil", "bidi \\u202aa\\u202bb\\u202cc\\u202dd\\u202eevil" },
        { "isolates \u2066a\u2067b\u2068c\u2069", "isolates \\u2066a\\u2067b\\u2068c\\u2069" },
        { "zero width \u200B\u200C\u200D\u200E\u200F bom\uFEFF", "zero width \\u200b\\u200c\\u200d\\u200e\\u200f bom\\ufeff" },
        { "near them but visible: \u200A\u2010\u2030\u2065\u206A", "near them but visible: \u200A\u2010\u2030\u2065\u206A" },
    };

    [Theory]
    [MemberData(nameof(Hostiles))]
    public void Control_characters_of_a_message_are_escaped_so_each_entry_is_one_line(string message, string written)
    {
        var log = new EngineLog(LogPath, echoToStderr: false);

        log.Warning($"unit id '{message}'");

        Assert.Equal($"unit id '{written}'", Assert.Single(log.Entries).Message);
        var line = Assert.Single(File.ReadAllLines(LogPath, Encoding.UTF8));
        Assert.EndsWith($" WARNING unit id '{written}'", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Detail_lines_follow_their_entry_indented_and_escaped()
    {
        var log = new EngineLog(LogPath, echoToStderr: false);

        log.Error("step failed: bad\nname", "   at A.B()\r\n   at C.D(\u001b)");

        Assert.Equal(
            ["step failed: bad\\nname", "       at A.B()", "       at C.D(\\u001b)"],
            File.ReadAllLines(LogPath).Select(l => l.Contains(" ERROR ", StringComparison.Ordinal) ? l.Split(" ERROR ")[1] : l));
    }
}
