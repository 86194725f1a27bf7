using Engine.Diagnostics;
using Engine.Platform;
using Faults.Tests.App;
using ModInstaller.Config;

namespace Faults.Tests.Safety;

/// <summary>
/// The real app's link buttons with the real system opener pointed at a stand-in script: each address,
/// shell metacharacters, spaces and quotes included, arrives as one unchanged argument and runs nothing.
/// </summary>
public sealed class AddressArgumentTests
{
    private const string Nasty = "a b \"c\" 'd' ;touch pwned-semi; $(touch pwned-sub) `touch pwned-tick` | & > pwned-redirect < * ? ~ \\ !x #y\tz";

    [Fact]
    public void Link_addresses_reach_the_opener_as_one_unchanged_argument()
    {
        using var folder = new TempFolder("faults-opener-");
        var record = folder.Combine("args");
        var script = folder.Combine("fake-open");
        // Writes each argument it gets, NUL-terminated, so the count and the bytes can both be checked.
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\0' \"$a\" >> '{record}'; done\nprintf 'x' >> '{record}.done'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var openerLog = new EngineLog(echoToStderr: false);
        var config = AppConfig.FromBuild with { PolicyUrl = "https://example.org/policy?q=" + Nasty, PublisherName = "Studio " + Nasty };
        var oldCwd = Environment.CurrentDirectory;

        using var app = new FaultApp(apiLevel: 35, folder: folder, config: config, opener: new SystemAddressOpener(openerLog, script)).StartOnMainScreen();
        string[] expected =
        [
            "market://details?id=" + app.Config.PackageIdentifier,
            "https://example.org/policy?q=" + Nasty,
            "market://search?q=pub:Studio " + Nasty,
        ];
        foreach (var button in new[] { "RateButton", "PolicyButton", "MoreAppsButton" })
        {
            app.Press(button);
            // The opener is a separate process: wait for it to finish, in real time, with a guard.
            var runs = Array.IndexOf(["RateButton", "PolicyButton", "MoreAppsButton"], button) + 1;
            Assert.True(SpinWait.SpinUntil(() => File.Exists(record + ".done") && File.ReadAllText(record + ".done").Length >= runs, TimeSpan.FromSeconds(20)), $"{button}: the opener never ran");
        }

        var args = File.ReadAllText(record).Split('\0');
        Assert.Equal([.. expected, ""], args);
        Assert.Empty(Directory.GetFiles(oldCwd, "pwned*"));
        Assert.Empty(Directory.GetFiles(folder.Path, "pwned*", SearchOption.AllDirectories));
        Assert.Empty(openerLog.Entries);
        Assert.Empty(app.Errors);
        FaultTally.Case(expected.Length);
    }
}
