using System.Text.Json;
using Engine.Rendering;
using Engine.Scenes;

namespace ModInstaller.Tests.Scenes;

/// <summary>Checks on the shipped scene files beyond what the loader checks: layout, wiring and assets.</summary>
public class AppScenesTests
{
    /// <summary>The banner strip takes the bottom 50 units; nothing of a screen may sit under it.</summary>
    private const float BannerTop = Canvas.Height - 50;

    private static readonly string BuildListPath = Path.Combine(AppContext.BaseDirectory, "scenes", "build.json");
    private static readonly string AssetsPath = Path.Combine(AppContext.BaseDirectory, "assets");

    private static IReadOnlyList<string> ScenePaths => BuildList.Read(BuildListPath);

    [Fact]
    public void Every_scene_of_the_build_list_loads_with_the_app_components()
    {
        var paths = ScenePaths;
        Assert.Equal(9, paths.Count);
        var registry = AppHost.Components();
        foreach (var path in paths)
        {
            SceneLoader.Validate(path, registry);
        }
    }

    [Fact]
    public void Everything_shown_stays_on_the_canvas_and_above_the_banner_strip()
    {
        foreach (var (file, obj) in AllObjects())
        {
            if (!obj.TryGetProperty("rect", out var r) || !IsShown(obj))
            {
                continue;
            }
            var v = r.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            var where = $"{file}: {obj.GetProperty("name").GetString()}";
            Assert.True(v[0] >= 0 && v[1] >= 0 && v[0] + v[2] <= 360, $"{where} leaves the canvas");
            Assert.True(v[1] + v[3] <= BannerTop, $"{where} reaches into the banner strip (bottom {v[1] + v[3]})");
        }
    }

    [Fact]
    public void Buttons_are_big_enough_to_tap_and_scene_buttons_name_real_scenes()
    {
        var count = ScenePaths.Count;
        foreach (var (file, obj) in AllObjects())
        {
            if (!obj.TryGetProperty("button", out var button))
            {
                continue;
            }
            var name = obj.GetProperty("name").GetString();
            var rect = obj.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            Assert.True(rect[2] >= 44 && rect[3] >= 40, $"{file}: button {name} is {rect[2]}x{rect[3]}, too small to tap");
            foreach (var call in Calls(button).Where(c => c.Method == "LoadScenen"))
            {
                Assert.InRange(call.Arg!.Value, 0, count - 1);
            }
        }
    }

    [Fact]
    public void The_guide_leads_from_the_main_screen_through_every_step_to_the_last_screen()
    {
        Assert.Contains(2, SceneTargets(1, "GuideButton"));
        for (var b = 2; b <= 7; b++)
        {
            Assert.Equal([b + 1], SceneTargets(b, "NextButton"));
            Assert.Equal([1], SceneTargets(b, "HomeButton"));
        }
        Assert.Equal([1], SceneTargets(8, "MainButton"));
    }

    [Fact]
    public void The_main_screen_starts_ad_configuration_then_the_banner_holder_then_the_rate_prompt()
    {
        var objects = Objects(1).ToList();
        Assert.Equal("SetUpMainScene", ComponentTypes(objects[0]).Single());
        Assert.Equal("AdmobBannerAds", ComponentTypes(objects[1]).Single());
        Assert.Equal("BannerAdmob", objects[1].GetProperty("tag").GetString());
        Assert.Equal("OpenWindowRate", ComponentTypes(objects[2]).Single());

        var windowName = objects[2].GetProperty("components")[0].GetProperty("fields").GetProperty("rateWindow").GetProperty("ref").GetString();
        var window = AllObjects().Single(o => o.File == Path.GetFileName(ScenePaths[1]) && o.Obj.GetProperty("name").GetString() == windowName).Obj;
        Assert.False(window.GetProperty("active").GetBoolean());
        var prompt = Descendants(window).ToList();
        Assert.Contains(prompt, o => o.TryGetProperty("button", out var b) && Calls(b).Any(c => c.Method == "OnClickYes") && b.GetProperty("label").GetString() == "Rate now");
        Assert.Contains(prompt, o => o.TryGetProperty("button", out var b) && Calls(b).Any(c => c.Method == "onClickNo") && b.GetProperty("label").GetString() == "Not now");
        // Drawn last, so the prompt covers the screen.
        Assert.Equal(windowName, objects[^1].GetProperty("name").GetString());
    }

    [Fact]
    public void Ad_services_start_on_the_loading_screen_and_a_later_screen_brings_a_second_banner_holder()
    {
        Assert.Contains(Objects(0), o => ComponentTypes(o).Contains("AdmobAdsStart"));
        Assert.Contains(Objects(0), o => ComponentTypes(o).Contains("LoadOurAnim"));
        var holders = Enumerable.Range(0, ScenePaths.Count)
            .Where(i => Objects(i).Any(o => ComponentTypes(o).Contains("AdmobBannerAds") && o.GetProperty("tag").GetString() == "BannerAdmob"))
            .ToList();
        Assert.Equal(1, holders[0]);
        Assert.True(holders.Count >= 2, "a later screen holds a second banner holder");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(7)]
    public void Interstitial_screens_show_one_from_a_button_that_is_held_back(int b)
    {
        var objects = Objects(b).ToList();
        Assert.Contains(objects, o => ComponentTypes(o).Contains("NextAdmobAds"));
        var shower = Assert.Single(objects, o => o.TryGetProperty("button", out var btn) && Calls(btn).Any(c => c.Method == "ShowInterstitialAd"));
        var name = shower.GetProperty("name").GetString();
        Assert.Contains(objects, o => o.TryGetProperty("components", out var cs) && cs.EnumerateArray().Any(c =>
            c.GetProperty("type").GetString() == "ZaderjkaButton"
            && c.GetProperty("fields").GetProperty("_buttonDelay").GetProperty("ref").GetString() == name));
    }

    [Fact]
    public void Every_picture_and_every_mod_file_named_in_the_scenes_ships_in_the_assets()
    {
        var mods = new List<string>();
        foreach (var (file, obj) in AllObjects())
        {
            if (obj.TryGetProperty("image", out var image))
            {
                Assert.True(File.Exists(Path.Combine(AssetsPath, image.GetProperty("asset").GetString()!)), $"{file}: missing picture");
            }
            if (obj.TryGetProperty("components", out var cs))
            {
                mods.AddRange(cs.EnumerateArray()
                    .Where(c => c.GetProperty("type").GetString() == "InstallOurMod")
                    .Select(c => c.GetProperty("fields").GetProperty("_CallMod").GetString()!));
            }
        }
        Assert.True(mods.Count >= 2, "the main screen and the last screen install the mod");
        Assert.All(mods, m => Assert.True(File.Exists(Path.Combine(AssetsPath, m)), $"{m} is not packaged"));
        Assert.Equal(SampleMod.FileName, Assert.Single(mods.Distinct()));
    }

    private static List<int> SceneTargets(int b, string buttonName)
    {
        var obj = Objects(b).Single(o => o.GetProperty("name").GetString() == buttonName);
        return [.. Calls(obj.GetProperty("button")).Where(c => c.Method == "LoadScenen").Select(c => c.Arg!.Value)];
    }

    private static bool IsShown(JsonElement obj) =>
        obj.TryGetProperty("panel", out _) || obj.TryGetProperty("text", out _) || obj.TryGetProperty("button", out _) || obj.TryGetProperty("image", out _);

    private static IEnumerable<(string Method, int? Arg)> Calls(JsonElement button) =>
        button.TryGetProperty("onClick", out var calls)
            ? calls.EnumerateArray().Select(c => (c.GetProperty("method").GetString()!, c.TryGetProperty("arg", out var a) ? (int?)a.GetInt32() : null)).ToList()
            : [];

    private static IEnumerable<string> ComponentTypes(JsonElement obj) =>
        obj.TryGetProperty("components", out var cs) ? cs.EnumerateArray().Select(c => c.GetProperty("type").GetString()!).ToList() : [];

    private static IEnumerable<JsonElement> Objects(int buildIndex)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(ScenePaths[buildIndex]));
        return [.. doc.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.Clone())];
    }

    private static IEnumerable<JsonElement> Descendants(JsonElement obj)
    {
        yield return obj;
        if (obj.TryGetProperty("children", out var children))
        {
            foreach (var c in children.EnumerateArray())
            {
                foreach (var d in Descendants(c))
                {
                    yield return d;
                }
            }
        }
    }

    private static IEnumerable<(string File, JsonElement Obj)> AllObjects()
    {
        var list = new List<(string, JsonElement)>();
        for (var i = 0; i < ScenePaths.Count; i++)
        {
            var file = Path.GetFileName(ScenePaths[i]);
            list.AddRange(Objects(i).SelectMany(Descendants).Select(o => (file, o)));
        }
        return list;
    }
}
