using Engine.Input;
using ModInstaller.Ads;
using ModInstaller.Config;
using Services.Ads;
using static ModInstaller.Tests.Ads.AdsFixture;

namespace ModInstaller.Tests.Ads;

public class BannerHolderTests
{
    [Fact]
    public void After_three_scene_changes_one_holder_keeps_one_bottom_banner()
    {
        using var f = WithIndices(i => [Holder(), Obj($"Screen{i}")], count: 4);
        var host = f.Launch(rt => rt.Settings.SetString(SettingKeys.BannerID, f.Config.DefaultBannerId));
        host.Step();
        var first = host.Component<AdmobBannerAds>("Holder");

        for (var index = 1; index <= 3; index++)
        {
            host.Runtime.Scenes.Load(index);
            host.Step(2);
            Assert.Equal(index, host.Runtime.Scenes.ActiveBuildIndex);
        }
        host.StepSeconds(f.MainOptions.LoadLatencySeconds);

        var banner = Assert.Single(host.Runtime.Registry.Get<MainAdService>().Banners);
        Assert.Same(first.Banner, banner);
        Assert.True(banner.IsLoaded);
        Assert.Equal(f.Config.DefaultBannerId, banner.UnitId);
        Assert.Equal(AdSize.SmartBanner, banner.Size);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        var holder = Assert.Single(host.Runtime.World.FindAllWithTag(AdmobBannerAds.HolderTag));
        Assert.Same(first.Owner, holder);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_banner_uses_the_id_stored_when_it_is_requested_even_an_empty_one()
    {
        using var f = new AdsFixture(Scene("s", Holder()));
        var host = f.Launch();

        host.StepSeconds(f.MainOptions.LoadLatencySeconds + 0.1);

        var banner = Assert.Single(host.Runtime.Registry.Get<MainAdService>().Banners);
        Assert.Equal("", banner.UnitId);
        Assert.False(banner.IsLoaded);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(5, 4, false)]
    [InlineData(8, 8, false)]
    [InlineData(2, 1, false)]
    public void The_back_key_quits_on_the_main_screen_does_nothing_on_8_and_goes_one_down_elsewhere(int from, int expected, bool quits)
    {
        using var f = WithIndices(i => i == 0 ? [Holder(), Obj("Screen0")] : [Obj($"Screen{i}")]);
        var host = f.Launch();
        host.Step();
        if (from != 0)
        {
            host.Runtime.Scenes.Load(from);
            host.Step();
        }
        host.Step(5);
        Assert.Equal(from, host.Runtime.Scenes.ActiveBuildIndex);
        Assert.False(host.Runtime.App.QuitRequested);
        var loads = host.Runtime.Scenes.LoadCount;

        host.TapKey(Key.Escape);
        host.Step();

        Assert.Equal(expected, host.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(quits, host.Runtime.App.QuitRequested);
        Assert.Equal(from == expected ? loads : loads + 1, host.Runtime.Scenes.LoadCount);
        Assert.NotNull(host.Find($"Screen{expected}"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void From_the_holders_first_frame_isOpen_is_0_whatever_the_last_launch_left(int left)
    {
        using var f = new AdsFixture(Scene("s", Holder()));
        var previous = f.Launch();
        previous.Step();
        previous.Runtime.Settings.SetInt(SettingKeys.isOpen, left);
        previous.Step();

        var host = f.Launch();
        Assert.Equal(left, host.Runtime.Settings.GetInt(SettingKeys.isOpen));
        host.Step();

        Assert.Equal(0, host.Runtime.Settings.GetInt(SettingKeys.isOpen));
        Assert.True(host.Runtime.Settings.HasKey(SettingKeys.isOpen));
    }

    [Fact]
    public void A_holder_arriving_with_a_later_scene_removes_itself_before_it_can_request_or_reset()
    {
        using var f = new AdsFixture(Scene("s0", Holder()), Scene("s1", Holder("LateHolder")));
        var host = f.Launch();
        host.Step();
        host.Runtime.Settings.SetInt(SettingKeys.isOpen, 1);

        host.Runtime.Scenes.Load(1);
        host.Step(3);

        Assert.Null(host.Find("LateHolder"));
        Assert.NotNull(host.Find("Holder"));
        Assert.Single(host.Runtime.Registry.Get<MainAdService>().Banners);
        Assert.Equal(1, host.Runtime.Settings.GetInt(SettingKeys.isOpen));
        Assert.Empty(host.Errors);
    }
}
