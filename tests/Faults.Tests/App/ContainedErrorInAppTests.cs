using System.Text.Json.Nodes;
using ModInstaller.Config;

namespace Faults.Tests.App;

/// <summary>
/// A hook that throws inside the real app's main screen (a component whose reference is missing from
/// scene data): logged once with component, object and scene, and every other part of the screen
/// works on: the fetch, the rate prompt, the install button and its toast.
/// </summary>
public sealed class ContainedErrorInAppTests
{
    [Fact]
    public void A_throwing_hook_on_the_main_screen_is_logged_once_and_the_screen_works_on()
    {
        using var folder = new TempFolder("faults-contained-");
        var buildList = MainSceneWithBrokenObject(folder);
        using var app = new FaultApp(apiLevel: 28, folder: folder, buildList: buildList).StartOnMainScreen();
        app.Host.StepSeconds(2);
        FaultTally.Case();
        FaultTally.Fault();

        var error = Assert.Single(app.Errors);
        Assert.Contains("component LoadOurAnim on object 'Broken' in scene 'Main': first-frame hook failed: NullReferenceException", error.Message);

        // The rest of the screen: defaults stored and the fetch done, the prompt up, the install works.
        Assert.Equal(app.Config.DefaultBannerId, app.Runtime.Settings.GetString(SettingKeys.BannerID));
        Assert.True(app.Host.Find("RateWindow")!.IsActive, "the rate prompt did not open");
        app.Press("RateNo");
        app.Press("InstallButton");
        app.Settle();
        Assert.Equal(["Load to:" + app.Profile.DownloadFolder + "/" + SampleMod.FileName], app.Toasts);
        Assert.Equal(File.ReadAllBytes(FaultApp.PackagedMod), File.ReadAllBytes(app.DownloadCopy));
        Assert.Single(app.Errors);
        FaultTally.FileChecked();
    }

    /// <summary>The app's scenes, with one more object on the main screen whose component lacks its text reference.</summary>
    private static string MainSceneWithBrokenObject(TempFolder folder)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "scenes");
        var scenes = Directory.CreateDirectory(folder.Combine("scenes")).FullName;
        foreach (var file in Directory.GetFiles(source))
        {
            File.Copy(file, Path.Combine(scenes, Path.GetFileName(file)));
        }
        var main = Path.Combine(scenes, "1-main.json");
        var scene = JsonNode.Parse(File.ReadAllText(main))!;
        scene["objects"]!.AsArray().Add(JsonNode.Parse("""{"name": "Broken", "components": [{"type": "LoadOurAnim"}]}"""));
        File.WriteAllText(main, scene.ToJsonString());
        return Path.Combine(scenes, "build.json");
    }
}
