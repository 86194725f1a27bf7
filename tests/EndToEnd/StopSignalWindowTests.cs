namespace EndToEnd;

/// <summary>The published app in its window, ended by a stop signal: it closes cleanly with 128 + the signal's number.</summary>
public sealed class StopSignalWindowTests(PublishedApp app)
{
    [Fact]
    public void SIGTERM_SIGINT_and_SIGHUP_end_the_window_with_128_plus_n()
    {
        using var machine = TestMachine.Start(app);
        foreach (var signal in new[] { 15, 2, 1 })
        {
            using var window = machine.Launch(28);
            window.WaitForScene(Screens.Main);

            Assert.Equal(0, ProcessTree.Signal(window.ProcessId, signal));

            if (!window.WaitForExit(TimeSpan.FromSeconds(15)))
            {
                window.Fail($"The app did not end on signal {signal}.");
            }
            Assert.True(128 + signal == window.ExitCode, $"signal {signal} ended the app with {window.ExitCode}{Environment.NewLine}{window.Output()}");
            Assert.Contains(window.Lines, l => l.Text.Contains($"Signal {signal} received: the app ends.", StringComparison.Ordinal));
            Assert.DoesNotContain(window.Lines, l => l.Text.Contains("ERROR", StringComparison.Ordinal));
        }
    }
}
