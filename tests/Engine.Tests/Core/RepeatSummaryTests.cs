using Engine.Diagnostics;
using Engine.Hosting;
using static Engine.Tests.Core.SceneFixture;

namespace Engine.Tests.Core;

/// <summary>The runtime tells what the log left out of a repeated warning: at the end of the start, then at most once a minute.</summary>
public sealed class RepeatSummaryTests
{
    private const int Repeats = RepeatedEntries.Limit + 5;

    private static void Repeat(EngineLog log, string what)
    {
        for (var i = 0; i < Repeats; i++)
        {
            log.Warning($"{what} '{i}' was skipped.");
        }
    }

    private static List<string> Summaries(EngineLog log) =>
        [.. log.Entries.Where(e => e.Message.Contains("were left out", StringComparison.Ordinal)).Select(e => e.Message)];

    [Fact]
    public void Repeats_before_the_start_are_summed_up_when_it_ends_and_later_ones_a_minute_on()
    {
        using var f = new SceneFixture(Scene("s", """{"name": "A"}"""));
        var runtime = f.Runtime();
        Repeat(runtime.Log, "Leftover");
        Assert.Empty(Summaries(runtime.Log));

        var host = new HeadlessHost(runtime).Start();
        Assert.Equal(["5 more warnings like this were left out of the log; the last: Leftover '24' was skipped."], Summaries(runtime.Log));

        runtime.MainThread.Post(() => Repeat(runtime.Log, "Frame"));
        host.StepSeconds(30);
        Assert.Single(Summaries(runtime.Log));
        host.StepSeconds(31);
        Assert.Equal(2, Summaries(runtime.Log).Count);
        Assert.StartsWith("5 more warnings like this", Summaries(runtime.Log)[1], StringComparison.Ordinal);
        host.StepSeconds(120);
        Assert.Equal(2, Summaries(runtime.Log).Count);
    }
}
