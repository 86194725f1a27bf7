using ModInstaller.Ads;
using Services.Ads;
using static ModInstaller.Tests.Ads.AdsFixture;

namespace ModInstaller.Tests.Ads;

public class AdServicesStartTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_object_with_the_component_starts_both_services_once_in_normal_mode(int objects)
    {
        using var f = new AdsFixture(Scene("s", [.. Enumerable.Range(0, objects).Select(i => Obj($"Start{i}", nameof(AdmobAdsStart)))]));
        var host = f.Launch();
        var main = host.Runtime.Registry.Get<MainAdService>();
        var fallback = host.Runtime.Registry.Get<FallbackAdService>();
        Assert.Equal(0, main.InitializeCount);

        host.Step();

        Assert.Equal(objects, fallback.InitializeCount);
        Assert.Equal(f.Config.FallbackGameId, fallback.GameId);
        Assert.False(fallback.TestMode);
        Assert.Equal(objects, main.InitializeCount);
        // The main service answers on one of its own threads; the empty callback must not trouble it.
        Assert.True(host.StepUntil(() => main.IsInitialized));
        host.Step(3);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Ad_requests_do_not_wait_for_start_up()
    {
        using var f = new AdsFixture(Scene("s", Obj("Start", nameof(AdmobAdsStart)), Holder()));
        f.MainOptions.InitializeLatencyMilliseconds = 60_000;
        var host = f.Launch(rt => rt.Settings.SetString(ModInstaller.Config.SettingKeys.BannerID, f.Config.DefaultBannerId));

        host.StepSeconds(f.MainOptions.LoadLatencySeconds + 0.1);

        var main = host.Runtime.Registry.Get<MainAdService>();
        Assert.False(main.IsInitialized);
        Assert.True(Assert.Single(main.Banners).IsLoaded);
    }
}
