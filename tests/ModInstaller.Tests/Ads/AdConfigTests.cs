using Engine.Hosting;
using Engine.Runtime;
using Engine.Web;
using ModInstaller.Ads;
using ModInstaller.Config;
using static ModInstaller.Tests.Ads.AdsFixture;

namespace ModInstaller.Tests.Ads;

public sealed class AdConfigTests : IDisposable
{
    private const string RemoteBanner = "sim-unit:rmte-2222-bnnr";
    private const string RemoteInterstitial = "sim-unit:rmte-3333-ntst";

    private readonly AdsFixture _f = new(
        Scene("config", Obj("Config", nameof(SetUpMainScene))),
        Scene("other", Obj("Other")));

    public void Dispose() => _f.Dispose();

    /// <summary>A launch whose store holds stale identifiers, as a previous launch may leave them.</summary>
    private HeadlessHost LaunchWithStaleIds() => _f.Launch(rt =>
    {
        rt.Settings.SetString(SettingKeys.BannerID, "stale-banner");
        rt.Settings.SetString(SettingKeys.InterstitialID, "stale-interstitial");
    });

    /// <summary>Runs the first frame and returns the fetch's request, which the defaults are stored before.</summary>
    private WebRequest FirstFrame(HeadlessHost host)
    {
        host.Step();
        AssertIds(host.Runtime, _f.Config.DefaultBannerId, _f.Config.DefaultInterstitialId);
        return host.Component<SetUpMainScene>("Config").PendingRequest ?? throw new InvalidOperationException("No fetch was started.");
    }

    private static void FinishFetch(HeadlessHost host) =>
        Assert.True(host.StepUntil(() => host.Component<SetUpMainScene>("Config").PendingRequest is null, ConfigServer.Guard), "the fetch did not end");

    private static void AssertIds(EngineRuntime rt, string banner, string interstitial)
    {
        Assert.Equal(banner, rt.Settings.GetString(SettingKeys.BannerID));
        Assert.Equal(interstitial, rt.Settings.GetString(SettingKeys.InterstitialID));
    }

    [Fact]
    public void The_built_in_defaults_are_in_the_ad_service_s_own_unit_id_form()
    {
        Assert.True(Services.Ads.MainAdService.IsWellFormedUnitId(AppConfig.FromBuild.DefaultBannerId), AppConfig.FromBuild.DefaultBannerId);
        Assert.True(Services.Ads.MainAdService.IsWellFormedUnitId(AppConfig.FromBuild.DefaultInterstitialId), AppConfig.FromBuild.DefaultInterstitialId);
        Assert.NotEqual(AppConfig.FromBuild.DefaultBannerId, AppConfig.FromBuild.DefaultInterstitialId);
    }

    [Fact]
    public void Unreachable_address_leaves_the_defaults_and_logs_no_error()
    {
        var host = LaunchWithStaleIds();
        var request = FirstFrame(host);

        FinishFetch(host);

        Assert.Equal(WebResult.ConnectionError, request.Result);
        AssertIds(host.Runtime, _f.Config.DefaultBannerId, _f.Config.DefaultInterstitialId);
        Assert.Empty(host.Errors);
    }

    public static TheoryData<int, string, string?, string?> Answers => new()
    {
        // status, body, then the stored ids (null: the defaults stay)
        { 200, $$"""{"BannerID": "{{RemoteBanner}}", "InterstitialID": "{{RemoteInterstitial}}"}""", RemoteBanner, RemoteInterstitial },
        { 200, $$"""{"InterstitialID": "{{RemoteInterstitial}}", "note": [1, 2], "BannerID": "{{RemoteBanner}}"}""", RemoteBanner, RemoteInterstitial },
        { 200, $$"""{"BannerID": "{{RemoteBanner}}"}""", RemoteBanner, "" },
        { 200, """{"bannerid": "x", "INTERSTITIALID": "y"}""", "", "" },
        { 200, """{"BannerID": "", "InterstitialID": "not an id"}""", "", "not an id" },
        { 500, $$"""{"BannerID": "{{RemoteBanner}}", "InterstitialID": "{{RemoteInterstitial}}"}""", null, null },
        { 404, "not here", null, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task An_answer_stores_what_the_document_yields_unchecked(int status, string body, string? banner, string? interstitial)
    {
        await using var server = await ConfigServer.StartAsync(status, body);
        _f.Config = _f.Config with { AdConfigUrl = server.Url };
        var host = LaunchWithStaleIds();
        var request = FirstFrame(host);

        FinishFetch(host);

        AssertIds(host.Runtime, banner ?? _f.Config.DefaultBannerId, interstitial ?? _f.Config.DefaultInterstitialId);
        Assert.True(host.Runtime.Settings.HasKey(SettingKeys.InterstitialID));
        Assert.Empty(host.Errors);
        Assert.Equal(1, server.Requests);
        // Released: a successful request keeps its body only until then.
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("""{"BannerID": "a", """)]
    [InlineData("<html>Service Unavailable</html>")]
    [InlineData("""[{"BannerID": "a"}]""")]
    [InlineData("""{"BannerID": 5, "InterstitialID": "b"}""")]
    public async Task A_body_the_reader_rejects_ends_the_task_with_a_logged_error_and_the_defaults_stay(string body)
    {
        await using var server = await ConfigServer.StartAsync(200, body);
        _f.Config = _f.Config with { AdConfigUrl = server.Url };
        var host = LaunchWithStaleIds();
        var request = FirstFrame(host);

        FinishFetch(host);

        AssertIds(host.Runtime, _f.Config.DefaultBannerId, _f.Config.DefaultInterstitialId);
        var error = Assert.Single(host.Errors);
        Assert.Contains(nameof(SetUpMainScene), error.Message);
        Assert.Contains("JsonReadException", error.Message);
        Assert.Equal(WebResult.Success, request.Result);
        // The failed parse still released the request: its body is gone.
        Assert.Equal("", request.Text);
        Assert.Empty(request.Bytes);
        Assert.Equal(0, host.Runtime.World.Tasks.RunningCount);
    }

    [Fact]
    public async Task Leaving_the_screen_before_the_answer_stores_nothing_and_releases_the_request()
    {
        await using var server = await ConfigServer.StartAsync(200, $$"""{"BannerID": "{{RemoteBanner}}", "InterstitialID": "{{RemoteInterstitial}}"}""", hold: true);
        _f.Config = _f.Config with { AdConfigUrl = server.Url };
        var host = LaunchWithStaleIds();
        var request = FirstFrame(host);
        await server.RequestArrived.Task.WaitAsync(ConfigServer.Guard, TestContext.Current.CancellationToken);

        host.Runtime.Scenes.Load(1);
        host.Step();

        Assert.Null(host.Find("Config"));
        Assert.True(request.IsDone);
        Assert.Equal("aborted", request.Error);
        await server.ClientHungUp.Task.WaitAsync(ConfigServer.Guard, TestContext.Current.CancellationToken);

        server.Release();
        host.StepSeconds(1);

        AssertIds(host.Runtime, _f.Config.DefaultBannerId, _f.Config.DefaultInterstitialId);
        Assert.False(server.Answered.Task.IsCompleted);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public async Task Each_opening_of_the_screen_writes_the_defaults_again_and_fetches_again()
    {
        await using var server = await ConfigServer.StartAsync(200, $$"""{"BannerID": "{{RemoteBanner}}", "InterstitialID": "{{RemoteInterstitial}}"}""");
        _f.Config = _f.Config with { AdConfigUrl = server.Url };
        var host = _f.Launch();
        FirstFrame(host);
        FinishFetch(host);
        AssertIds(host.Runtime, RemoteBanner, RemoteInterstitial);

        host.Runtime.Scenes.Load(1);
        host.Step();
        host.Runtime.Scenes.Load(0);
        host.Step();
        FirstFrame(host);
        FinishFetch(host);

        AssertIds(host.Runtime, RemoteBanner, RemoteInterstitial);
        Assert.Equal(2, server.Requests);
    }
}
