using System.Text;
using Engine.Diagnostics;
using Engine.Settings;
using Faults.Tests.App;
using ModInstaller.Config;

namespace Faults.Tests.Remote;

/// <summary>
/// The real app's main screen fetching its ad configuration from a local server that fails in every
/// way a server can: the stored identifiers end as the app's rules say (the defaults after a network
/// or HTTP error and after a body the reader rejects, the document's values after a valid one), the
/// app never crashes, and frames keep coming while the request is under way. Answers past the
/// bounds (too long, too many redirects, a redirect off http(s)) end as one logged connection
/// failure, with the defaults kept and the transfer cut off.
/// </summary>
public sealed class RemoteConfigFaultTests
{
    private const string BoundedAnswers = "bounded answers";
    private const string Banner = "sim-unit:fa7t-2222-bnnr";
    private const string Interstitial = "sim-unit:fa7t-3333-ntst";

    /// <summary>The most the app takes of a configuration answer: 64 KiB.</summary>
    private const int DocumentLimit = 65_536;
    private static readonly string Valid = $$"""{"BannerID": "{{Banner}}", "InterstitialID": "{{Interstitial}}"}""";

    /// <summary>A guard against a hang, not a wait for time to pass.</summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(20);

    public enum Outcome
    {
        /// <summary>The defaults stay; nothing is logged as an error (the request layer notes the failure).</summary>
        DefaultsQuietly,

        /// <summary>The defaults stay; the reader's refusal ends the task with one contained error.</summary>
        DefaultsAfterRefusal,

        /// <summary>The document's values are stored.</summary>
        Document,
    }

    public static TheoryData<string, ServerFault, int, string, Outcome> Cases => new()
    {
        { "connection refused", ServerFault.Refused, 0, "", Outcome.DefaultsQuietly },
        { "404 with a valid document", ServerFault.Answer, 404, Valid, Outcome.DefaultsQuietly },
        { "500 with a valid document", ServerFault.Answer, 500, Valid, Outcome.DefaultsQuietly },
        { "reset in the middle of the body", ServerFault.ResetMidBody, 200, Valid, Outcome.DefaultsQuietly },
        { "closed short of the announced length", ServerFault.CloseMidBody, 200, Valid, Outcome.DefaultsQuietly },
        { "empty body", ServerFault.Answer, 200, "", Outcome.DefaultsAfterRefusal },
        { "malformed JSON", ServerFault.Answer, 200, """{"BannerID": "x",""", Outcome.DefaultsAfterRefusal },
        { "HTML error page with 200", ServerFault.Answer, 200, "<html><body>Service Unavailable</body></html>", Outcome.DefaultsAfterRefusal },
        { "an array", ServerFault.Answer, 200, $"[{Valid}]", Outcome.DefaultsAfterRefusal },
        { "numbers where texts belong", ServerFault.Answer, 200, """{"BannerID": 1, "InterstitialID": 2}""", Outcome.DefaultsAfterRefusal },
        { "an object where a text belongs", ServerFault.Answer, 200, $$"""{"BannerID": {"id": "{{Banner}}"}, "InterstitialID": "{{Interstitial}}"}""", Outcome.DefaultsAfterRefusal },
        { "null at the top", ServerFault.Answer, 200, "null", Outcome.DefaultsAfterRefusal },
        { "a valid document padded to the limit", ServerFault.Answer, 200, Padded(DocumentLimit), Outcome.Document },
        { "a valid document", ServerFault.Answer, 200, Valid, Outcome.Document },
    };

    /// <summary>Answers past the bounds: each ends as a connection failure, the one log line naming the bound.</summary>
    public static TheoryData<string, ServerFault, string, int, string?, string> PastTheBounds => new()
    {
        { "a valid document one byte over the limit", ServerFault.Answer, Padded(DocumentLimit + 1), 0, null, "65536 bytes" },
        { "several MiB of junk", ServerFault.Answer, new string('x', 6 * 1024 * 1024), 0, null, "65536 bytes" },
        { "several MiB of valid document", ServerFault.Answer, Padded(6 * 1024 * 1024), 0, null, "65536 bytes" },
        { "an endless chunked body", ServerFault.EndlessChunked, Valid, 0, null, "65536 bytes" },
        { "six redirects", ServerFault.Redirect, Valid, 6, null, "More than 5 redirects" },
        { "a redirect to file://", ServerFault.Redirect, Valid, 0, "file:///etc/passwd", "only http and https" },
        { "a redirect to ftp://", ServerFault.Redirect, Valid, 0, "ftp://127.0.0.1/profile", "only http and https" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_stored_identifiers_follow_the_rules_whatever_the_server_does(string what, ServerFault fault, int status, string body, Outcome outcome)
    {
        await using var server = new FaultServer(fault, status, Encoding.UTF8.GetBytes(body));
        using var app = new FaultApp(apiLevel: 35, configUrl: server.Url, beforeStart: StaleIds).StartOnMainScreen();
        var expected = outcome == Outcome.Document ? (Banner, Interstitial) : (app.Config.DefaultBannerId, app.Config.DefaultInterstitialId);

        var finished = app.Host.StepUntil(() => Ended(app, server, outcome), Guard);
        Assert.True(finished, $"{what}: the fetch did not end");
        var frame = app.Runtime.Clock.Frame;
        app.Host.Step(30);
        Assert.Equal(frame + 30, app.Runtime.Clock.Frame);
        FaultTally.Case();
        if (what != "a valid document")
        {
            FaultTally.Fault();
        }

        var stored = (app.Runtime.Settings.GetString(SettingKeys.BannerID), app.Runtime.Settings.GetString(SettingKeys.InterstitialID));
        var onDisk = new SettingsStore(app.Profile.SettingsPath, new EngineLog(echoToStderr: false));
        FaultTally.FileChecked();
        if (stored != expected)
        {
            FaultTally.RecordLoss($"remote configuration, {what}: stored {stored}, due {expected}");
        }
        Assert.Equal(expected, stored);
        Assert.Equal(expected, (onDisk.GetString(SettingKeys.BannerID), onDisk.GetString(SettingKeys.InterstitialID)));

        var errors = app.Errors;
        if (outcome == Outcome.DefaultsAfterRefusal)
        {
            var error = Assert.Single(errors);
            Assert.Contains("component SetUpMainScene on object 'AdConfig' in scene 'Main': task step failed", error.Message);
        }
        else
        {
            Assert.True(errors.Count == 0, $"{what}: {string.Join(Environment.NewLine, errors)}");
        }
        if (fault != ServerFault.Refused)
        {
            Assert.Equal(1, server.Requests);
        }
    }

    [Fact]
    public async Task Five_redirects_are_followed_to_the_document()
    {
        await using var server = new FaultServer(ServerFault.Redirect, 200, Encoding.UTF8.GetBytes(Valid), redirects: 5);
        using var app = new FaultApp(apiLevel: 35, configUrl: server.Url, beforeStart: StaleIds).StartOnMainScreen();

        Assert.True(app.Host.StepUntil(() => app.Runtime.Settings.GetString(SettingKeys.BannerID) == Banner, Guard), "the document never arrived");
        FaultTally.Case();
        FaultTally.Group(BoundedAnswers);

        Assert.Equal(Interstitial, app.Runtime.Settings.GetString(SettingKeys.InterstitialID));
        Assert.Equal(6, server.Requests);
        Assert.DoesNotContain(app.Host.Log, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [MemberData(nameof(PastTheBounds))]
    public async Task An_answer_past_the_bounds_keeps_the_defaults_with_one_log_line_and_is_cut_off(
        string what, ServerFault fault, string body, int redirects, string? redirectTo, string named)
    {
        await using var server = new FaultServer(fault, 200, Encoding.UTF8.GetBytes(body), redirects, redirectTo);
        using var app = new FaultApp(apiLevel: 35, configUrl: server.Url, beforeStart: StaleIds).StartOnMainScreen();

        var finished = app.Host.StepUntil(() => app.Host.Log.Any(e => e.Message.StartsWith($"GET {server.Url}", StringComparison.Ordinal)), Guard);
        Assert.True(finished, $"{what}: the fetch did not end");
        app.Host.Step(30);
        FaultTally.Case();
        FaultTally.Fault();
        FaultTally.Group(BoundedAnswers);

        var stored = (app.Runtime.Settings.GetString(SettingKeys.BannerID), app.Runtime.Settings.GetString(SettingKeys.InterstitialID));
        var defaults = (app.Config.DefaultBannerId, app.Config.DefaultInterstitialId);
        if (stored != defaults)
        {
            FaultTally.RecordLoss($"remote configuration, {what}: stored {stored}, due the defaults");
        }
        Assert.Equal(defaults, stored);
        var line = Assert.Single(app.Host.Log, e => e.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith($"GET {server.Url}: ConnectionError: ", line.Message, StringComparison.Ordinal);
        Assert.Contains(named, line.Message, StringComparison.Ordinal);

        // Cut off at once: the connection is let go, and the server got out no more than the sockets hold.
        if (fault == ServerFault.EndlessChunked)
        {
            Assert.True(await Task.WhenAny(server.ClientClosed.Task, Task.Delay(Guard, TestContext.Current.CancellationToken)) == server.ClientClosed.Task, "the endless body is still being read");
            Assert.InRange(server.BodyBytesSent, DocumentLimit, 32L * 1024 * 1024);
        }
    }

    [Fact]
    public async Task Leaving_the_screen_while_a_body_trickles_in_lets_it_go_in_that_frame()
    {
        await using var server = new FaultServer(ServerFault.Trickle, 200, Encoding.UTF8.GetBytes("{\"BannerID\": \"x\""));
        using var app = new FaultApp(apiLevel: 35, configUrl: server.Url, beforeStart: StaleIds).StartOnMainScreen();
        Assert.True(app.Host.StepUntil(() => server.BodyBytesSent > 1024, Guard), "the body never started");

        app.Press("GuideButton");
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveBuildIndex != SceneIndices.Main, Guard), "the guide did not open");
        FaultTally.Case();
        FaultTally.Fault();
        FaultTally.Group(BoundedAnswers);

        // Released when the screen went: aborted by the end of that frame, the socket closed.
        Assert.Contains(app.Host.Log, e => e.Message == $"GET {server.Url}: ConnectionError: aborted");
        Assert.True(await Task.WhenAny(server.ClientClosed.Task, Task.Delay(Guard, TestContext.Current.CancellationToken)) == server.ClientClosed.Task, "the server still streams to the app");
        Assert.Equal(app.Config.DefaultBannerId, app.Runtime.Settings.GetString(SettingKeys.BannerID));
        Assert.DoesNotContain(app.Host.Log, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData(ServerFault.Hang)]
    [InlineData(ServerFault.HangMidBody)]
    public async Task A_server_that_stops_answering_holds_nothing_up_and_leaving_the_screen_lets_it_go(ServerFault fault)
    {
        await using var server = new FaultServer(fault, 200, Encoding.UTF8.GetBytes(Valid));
        using var app = new FaultApp(apiLevel: 35, configUrl: server.Url, beforeStart: StaleIds).StartOnMainScreen();
        Assert.True(app.Host.StepUntil(() => server.RequestArrived.Task.IsCompleted, Guard), "the request never reached the server");

        // Ten seconds of frames with the request open: each one returns, and the defaults hold.
        var frame = app.Runtime.Clock.Frame;
        app.Host.StepSeconds(10);
        Assert.True(app.Runtime.Clock.Frame - frame >= 600, "frames stopped while the request hung");
        Assert.Equal(app.Config.DefaultBannerId, app.Runtime.Settings.GetString(SettingKeys.BannerID));
        Assert.False(server.ClientClosed.Task.IsCompleted);

        // Leaving the screen ends the fetch with its component, and the request is released.
        app.Press("GuideButton");
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveBuildIndex != SceneIndices.Main, Guard), "the guide did not open");
        Assert.True(app.Host.StepUntil(() => server.ClientClosed.Task.IsCompleted, Guard), "the server still holds the connection");
        app.Host.Step(30);
        FaultTally.Case();
        FaultTally.Fault();

        Assert.Equal(app.Config.DefaultBannerId, app.Runtime.Settings.GetString(SettingKeys.BannerID));
        Assert.Equal(app.Config.DefaultInterstitialId, app.Runtime.Settings.GetString(SettingKeys.InterstitialID));
        Assert.Empty(app.Errors);
        Assert.Equal(1, server.Requests);
    }

    /// <summary>A valid document, padded with a member the record does not have to exactly that many bytes.</summary>
    private static string Padded(int bytes)
    {
        var bare = $$"""{"Padding": "", "BannerID": "{{Banner}}", "InterstitialID": "{{Interstitial}}"}""";
        return bare.Insert("{\"Padding\": \"".Length, new string('p', bytes - bare.Length));
    }

    /// <summary>A launch whose store holds identifiers from before, which the defaults must replace.</summary>
    private static void StaleIds(Device.DeviceProfile profile)
    {
        var store = new SettingsStore(profile.SettingsPath, new EngineLog(echoToStderr: false));
        store.SetString(SettingKeys.BannerID, "stale-banner");
        store.SetString(SettingKeys.InterstitialID, "stale-interstitial");
        store.Flush();
    }

    /// <summary>The fetch is over: the request layer noted its failure, the task failed, or the values are in.</summary>
    private static bool Ended(FaultApp app, FaultServer server, Outcome outcome) => outcome switch
    {
        Outcome.DefaultsQuietly => app.Host.Log.Any(e => e.Message.StartsWith($"GET {server.Url}", StringComparison.Ordinal)),
        Outcome.DefaultsAfterRefusal => app.Errors.Count > 0,
        _ => app.Runtime.Settings.GetString(SettingKeys.BannerID) == Banner,
    };
}
