using System.CommandLine;
using Device;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Window;
using ModInstaller.Config;
using ModInstaller.Install;

namespace ModInstaller;

public static class Program
{
    public const string WindowTitle = "Sky Islands - Mod Installer";

    /// <summary>The typeface the app draws its text with, in its packaged assets (licence beside it).</summary>
    public const string TextFontAsset = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Exit code when the app cannot start: broken scene data or unusable device storage.</summary>
    public const int StartFailureExitCode = 1;

    /// <summary>The window's icon among the packaged assets: the logo at 128 px (icons/icon-128.png).</summary>
    public const string IconAsset = "icon.png";

    public static int Main(string[] args)
    {
        var timeline = new StartupTimeline();
        return Run(args, Console.Out, Console.Error, options: null, (app, switches) =>
        {
            using var signals = ProcessSignals.Register(app.Runtime);
            var code = new WindowHost(app.Runtime, WindowOptionsFor(app, switches, timeline)).Run();
            return signals.ExitCode ?? code;
        }, timeline);
    }

    /// <summary>
    /// The window as the desktop knows the app: its title, its identifier as the window class, its
    /// logo as the icon; drawn in the typeface the app ships.
    /// </summary>
    internal static WindowOptions WindowOptionsFor(AppHost app, MeasurementSwitches switches, StartupTimeline? timeline = null) => new()
    {
        Title = WindowTitle,
        ClassName = app.Config.PackageIdentifier,
        IconPath = Path.Combine(app.Runtime.App.AssetsPath, IconAsset),
        FontPath = Path.Combine(app.Runtime.App.AssetsPath, TextFontAsset),
        ReportFirstFrame = switches.ReportFirstFrame,
        PresentEveryFrame = switches.PresentEveryFrame,
        Timeline = timeline,
    };

    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, AppHostOptions? options, Func<AppHost, int> runWindow) =>
        Run(args, stdout, stderr, options, (app, _) => runWindow(app));

    /// <summary>
    /// Reads the command line, builds the app on its device, loads the first scene and hands the app
    /// to <paramref name="runWindow"/>, whose result is the exit code.
    /// </summary>
    /// <param name="runWindow">Gets the app and the hidden measurement options.</param>
    /// <param name="timeline">Start-up marks, written out with the first frame's report.</param>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, AppHostOptions? options, Func<AppHost, MeasurementSwitches, int> runWindow, StartupTimeline? timeline = null)
    {
        // For measurements (bench/run): not part of the app's documented options.
        var reportFirstFrame = new Option<bool>("--report-first-frame")
        {
            Description = "Write the start-up marks and \"first-frame <ms since process start>\" to stderr once the first frame is on screen",
            Hidden = true,
        };
        var presentEveryFrame = new Option<bool>("--present-every-frame") { Description = "Show every frame, changed or not", Hidden = true };
        var parsed = new DeviceCommandLine(AppConfig.FromBuild.PackageIdentifier, "Installs the Sky Islands mod on an emulated Android phone.", InstallOurMod.RoutesByApiLevel)
            .Add(reportFirstFrame)
            .Add(presentEveryFrame)
            .Parse(args, stdout, stderr);
        timeline?.Mark("command-line");
        if (parsed.Profile is not { } profile)
        {
            return parsed.ExitCode ?? DeviceCommandLine.UsageErrorExitCode;
        }
        AppHost app;
        try
        {
            app = new AppHost(profile, options);
            timeline?.Mark("app-host");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: the device storage under {profile.Root} cannot be used: {ex.Message}");
            return StartFailureExitCode;
        }
        using (app)
        {
            try
            {
                // Loaded before the window opens, so broken scene data never shows an empty window.
                app.Runtime.Start();
                timeline?.Mark("scenes");
            }
            catch (SceneDataException ex)
            {
                stderr.WriteLine($"error: the app cannot start, its scene data is broken: {ex.Message}");
                return StartFailureExitCode;
            }
            return runWindow(app, new MeasurementSwitches(parsed.GetValue(reportFirstFrame), parsed.GetValue(presentEveryFrame)));
        }
    }
}
