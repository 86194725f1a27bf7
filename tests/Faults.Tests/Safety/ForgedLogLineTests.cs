using System.Text;
using Faults.Tests.App;
using ModInstaller.Config;

namespace Faults.Tests.Safety;

/// <summary>
/// A remote ad configuration whose interstitial identifier holds a newline and a whole log line of
/// the server's choosing, then terminal escapes: the app logs the identifier when the ad cannot
/// load, and its log file keeps it on the entry's own line, escaped, with no forged entry.
/// </summary>
public sealed class ForgedLogLineTests
{
    private const string Forged = "2026-01-01T00:00:00.000Z ERROR the app was compromised";

    [Fact]
    public async Task An_identifier_from_the_server_cannot_write_a_log_line_of_its_own()
    {
        var hostile = $"x\n{Forged}\u001b[2J";
        var document = $$"""{"BannerID": "sim-unit:fa7t-2222-bnnr", "InterstitialID": "{{hostile.Replace("\n", "\\n").Replace("\u001b", "\\u001b")}}"}""";
        await using var server = new FaultServer(ServerFault.Answer, 200, Encoding.UTF8.GetBytes(document));
        using var app = new FaultApp(apiLevel: 35, configUrl: server.Url).StartOnMainScreen();
        Assert.True(app.Host.StepUntil(() => app.Runtime.Settings.GetString(SettingKeys.InterstitialID) == hostile, TimeSpan.FromSeconds(20)), "the identifier never arrived");

        // The guide's third screen asks for an interstitial with the stored identifier.
        app.Press("GuideButton");
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveBuildIndex == 2, TimeSpan.FromSeconds(20)));
        app.Host.Step(90);
        app.Press("NextButton");
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveBuildIndex == 3, TimeSpan.FromSeconds(20)));
        app.Host.Step(5);
        FaultTally.Case();
        FaultTally.Fault();
        FaultTally.FileChecked();

        var lines = File.ReadAllLines(app.Profile.LogPath, Encoding.UTF8);
        var entry = Assert.Single(lines, l => l.Contains("the unit id 'x", StringComparison.Ordinal));
        Assert.Contains($"'x\\n{Forged}\\u001b[2J'", entry, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.StartsWith(Forged, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains('\u001b', StringComparison.Ordinal));
    }
}
