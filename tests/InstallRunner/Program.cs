using Device;
using Engine.Hosting;
using ModInstaller;
using ModInstaller.Config;

// Child process for the install kill test: the real app on an emulated phone, headless, pressing
// its install button again and again (into the picked folder when one is given) and printing
// "installed N" after each whole install. Runs until it is killed or a stop signal ends it.
if (args.Length is not (3 or 4) || !int.TryParse(args[1], out var apiLevel))
{
    Console.Error.WriteLine("usage: InstallRunner <device root> <api level> <assets folder> [<picked folder>]");
    return 64;
}
var picked = args.Length == 4 ? args[3] : null;
var config = AppConfig.FromBuild with { AdConfigUrl = "http://127.0.0.1:9/profile" };
var profile = new DeviceProfile(apiLevel, args[0], hasActivity: true, config.PackageIdentifier);
using var app = new AppHost(profile, new AppHostOptions { Config = config, AssetsPath = args[2], LogToStderr = false, AddressOpener = new NoOpener() });
// As the app's entry point does: a stop signal ends the run cleanly with 128 + its number.
using var signals = ProcessSignals.Register(app.Runtime);
var ending = () => app.Runtime.App.QuitRequested;
var toasts = 0;
app.Device.Toasts.Posted += _ => Interlocked.Increment(ref toasts);
var host = new HeadlessHost(app.Runtime, draw: false).Start();
if (!host.StepUntil(() => app.Runtime.Scenes.ActiveBuildIndex == SceneIndices.Main || ending(), TimeSpan.FromSeconds(30)))
{
    Console.Out.WriteLine("LOG the main screen did not open");
    return 2;
}
host.Step();
if (ending())
{
    return signals.ExitCode ?? 0;
}
Console.Out.WriteLine("ready");
var button = host.ButtonOf("InstallButton") ?? throw new InvalidOperationException("no install button");
var modName = Path.GetFileName(Directory.GetFiles(args[2]).Single());
for (var n = 1; ; n++)
{
    app.Runtime.MainThread.Post(() => app.Runtime.Ui.Press(button), "install press");
    host.Step();
    if (picked is not null)
    {
        if (!app.Picker.Overlay.SelectFolder(picked) && !ending())
        {
            Console.Out.WriteLine("LOG the picker did not take the folder");
            return 3;
        }
    }
    if (!host.StepUntil(() => Volatile.Read(ref toasts) >= n || host.Errors.Any() || ending(), TimeSpan.FromSeconds(30)) || host.Errors.Any())
    {
        Console.Out.WriteLine($"LOG {host.Errors.FirstOrDefault()?.ToString() ?? "no toast after the install"}");
        return 3;
    }
    if (ending())
    {
        return signals.ExitCode ?? 0;
    }
    Console.Out.WriteLine($"installed {n}");
    if (picked is null)
    {
        // The Download route never writes over a copy; take it away so the next press installs again.
        File.Delete(profile.DownloadFolder + "/" + modName);
    }
}
