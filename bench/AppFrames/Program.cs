using System.CommandLine;
using Bench.Shared;
using Device;
using Engine.Window;
using ModInstaller;
using ModInstaller.Config;

namespace AppFrames;

/// <summary>
/// The app in its window, as Program.Main starts it, with the ad configuration's address pointed at
/// a local server: records the time of every frame while the main screen fetches the configuration
/// and for a while after, then quits and prints a <see cref="FrameReport"/>.
/// </summary>
public static class Program
{
    private const double FramesPerSecond = 60;

    public static int Main(string[] args)
    {
        if (Bench.Shared.BuildCheck.Unoptimised(typeof(Engine.Runtime.EngineRuntime).Assembly, typeof(AppHost).Assembly) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }
        var storage = new Option<string>("--storage") { Description = "The emulated phone's root folder.", Required = true };
        var url = new Option<string>("--config-url") { Description = "Address of the remote ad configuration (a local server).", Required = true };
        var banner = new Option<string>("--banner-id") { Description = "The BannerID the server answers with: its arrival ends the fetch.", Required = true };
        var after = new Option<int>("--frames-after") { Description = "Frames to record after the answer.", DefaultValueFactory = _ => 120 };
        var root = new RootCommand("Frame times of the app's window while it fetches the remote ad configuration.") { storage, url, banner, after };
        root.SetAction(r => Run(r.GetValue(storage)!, r.GetValue(url)!, r.GetValue(banner)!, r.GetValue(after)));
        return root.Parse(args).Invoke();
    }

    private static int Run(string storage, string url, string bannerId, int framesAfter)
    {
        var config = AppConfig.FromBuild with { AdConfigUrl = url };
        var profile = new DeviceProfile(DeviceProfile.CurrentApiLevel, storage, hasActivity: true, config.PackageIdentifier);
        using var app = new AppHost(profile, new AppHostOptions { Config = config, LogToStderr = false });
        var recorder = new FrameRecorder(app.Runtime, bannerId, framesAfter);
        app.Runtime.AddDrawable(PhoneLayers.Toast, recorder);
        app.Runtime.Start();
        var font = Path.Combine(AppContext.BaseDirectory, "assets", ModInstaller.Program.TextFontAsset);
        var code = new WindowHost(app.Runtime, new WindowOptions { Title = "AppFrames", ReportFirstFrame = true, FontPath = font }).Run();
        var report = code == 0 ? FrameReports.From(recorder, 1000 / FramesPerSecond) : new FrameReport(false, 0, [], [], "", $"the window ended with {code}");
        Console.WriteLine(report.ToJson());
        return report.Ok ? 0 : 1;
    }
}
