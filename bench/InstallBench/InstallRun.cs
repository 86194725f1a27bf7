using Bench.Shared;
using Device;
using Engine.Hosting;
using Engine.Window;
using ModInstaller;
using ModInstaller.Config;
using TestSupport;

namespace InstallBench;

/// <summary>
/// Installs through the real app, on an emulated phone whose packaged assets are the given folder: in
/// the app's window (as Program.Main opens it) or on the headless host.
/// </summary>
public static class InstallRun
{

    // Nothing listens on the discard port: the remote ad configuration fails at once, offline.
    private static readonly AppConfig Offline = AppConfig.FromBuild with { AdConfigUrl = "http://127.0.0.1:9/profile" };

    public static InstallReport Run(int apiLevel, string assets, string deviceRoot, string? pickFolder, bool window, bool idleOnly)
    {
        var profile = new DeviceProfile(apiLevel, deviceRoot, hasActivity: true, Offline.PackageIdentifier);
        using var app = new AppHost(profile, new AppHostOptions { Config = Offline, AssetsPath = assets, LogToStderr = false });
        var driver = new InstallDriver(app, window ? "window" : "headless", Path.Combine(assets, SampleMod.FileName), pickFolder, idleOnly);
        if (window)
        {
            app.Runtime.AddDrawable(PhoneLayers.Toast, driver);
            app.Runtime.Start();
            var font = Path.Combine(AppContext.BaseDirectory, "assets", ModInstaller.Program.TextFontAsset);
            var code = new WindowHost(app.Runtime, new WindowOptions { Title = "InstallBench", FontPath = font }).Run();
            if (code != 0 && driver.Report is null)
            {
                return Failed($"the window ended with {code}");
            }
        }
        else
        {
            var host = new HeadlessHost(app.Runtime).Start();
            while (!driver.Finished)
            {
                host.Step();
                driver.Tick();
            }
        }
        return driver.Report ?? Failed("the window closed before the installs ended");
    }

    private static InstallReport Failed(string why) => new(false, "", 0, 0, 0, 0, false, "", "", "", "", why);
}
