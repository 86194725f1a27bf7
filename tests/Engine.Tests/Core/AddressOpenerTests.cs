using Engine.Diagnostics;
using Engine.Platform;

namespace Engine.Tests.Core;

public class AddressOpenerTests
{
    [Theory]
    [InlineData("market://details?id=com.example.app")]
    [InlineData("market://search?q=pub:Some Studio")]
    [InlineData("https://example.org/a b\"c'd;$(touch pwned)`id`&|>x")]
    public void The_address_reaches_the_opener_as_one_unchanged_argument(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("A shell script stands in for the opener.");
            return;
        }
        using var folder = new TempFolder("opener-");
        var dir = folder.Path;
        var record = Path.Combine(dir, "args");
        var script = Path.Combine(dir, "fake-open");
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\0' \"$a\" >> '{record}'; done\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var log = new EngineLog(echoToStderr: false);
        // A script just written can be "busy" to exec while another test forks; try again then.
        for (var attempt = 0; attempt < 20; attempt++)
        {
            log = new EngineLog(echoToStderr: false);
            new SystemAddressOpener(log, script).Open(address);
            if (log.Entries.Count == 0)
            {
                break;
            }
            Thread.Sleep(50);
        }
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(record) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }
        Thread.Sleep(50);
        var args = File.ReadAllText(record).Split('\0', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal([address], args);
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_missing_opener_is_logged_and_nothing_is_thrown()
    {
        var log = new EngineLog(echoToStderr: false);
        new SystemAddressOpener(log, "/nonexistent/opener").Open("https://example.org");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("https://example.org"));
    }
}
