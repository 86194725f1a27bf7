using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class StartupThreadTests
{
    [Fact]
    public void The_work_runs_beside_the_caller_and_its_result_is_the_joiner_s()
    {
        using var callerMayGo = new ManualResetEventSlim();
        var caller = Environment.CurrentManagedThreadId;
        var work = StartupThread<(int Thread, List<int> Made)>.Start(() =>
        {
            // Waits on the caller: the work must not run on the caller's thread, nor after it.
            Assert.True(callerMayGo.Wait(TimeSpan.FromSeconds(10)));
            return (Environment.CurrentManagedThreadId, [1, 2, 3]);
        });
        callerMayGo.Set();

        var (thread, made) = work.Join();
        Assert.NotEqual(caller, thread);
        Assert.Equal([1, 2, 3], made);
        Assert.Same(made, work.Join().Made);
    }

    [Fact]
    public void A_failure_of_the_work_comes_out_of_every_join_as_itself()
    {
        var work = StartupThread<int>.Start(() => throw new InvalidDataException("broken scene"));

        // Waiting alone (a host's clean-up) leaves the failure to the join.
        work.Wait();
        var first = Assert.Throws<InvalidDataException>(() => work.Join());
        Assert.Equal("broken scene", first.Message);
        Assert.Contains(nameof(A_failure_of_the_work_comes_out_of_every_join_as_itself), first.StackTrace);
        Assert.Throws<InvalidDataException>(() => work.Join());
    }

    [Fact]
    public void Marks_taken_on_both_threads_at_once_are_all_kept()
    {
        var timeline = new StartupTimeline();
        using var go = new ManualResetEventSlim();
        var work = StartupThread<bool>.Start(() =>
        {
            go.Wait();
            for (var i = 0; i < 10; i++)
            {
                timeline.Mark($"thread-{i}");
            }
            return true;
        });
        go.Set();
        for (var i = 0; i < 10; i++)
        {
            timeline.Mark($"main-{i}");
        }
        work.Join();

        var written = new StringWriter();
        timeline.WriteTo(written);
        var names = written.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[1]).ToList();
        Assert.Equal(21, names.Count);
        Assert.Equal(21, names.Distinct().Count());
        Assert.Equal("main", names[0]);
    }
}
