using System.CommandLine;
using Device;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.IO.Native;
using Engine.Scenes;
using Engine.Window;
using ModInstaller.Config;
using ModInstaller.Install;

namespace ModInstaller;

public static class Program
{
    /// <summary>The product's name, as the desktop's menu entry and every package give it.</summary>
    public const string WindowTitle = BuildSettings.ProductName;

    /// <summary>The typeface the app draws its text with, in its packaged assets (licence beside it).</summary>
    public const string TextFontAsset = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Exit code when the app cannot start: broken scene data or unusable device storage.</summary>
    public const int StartFailureExitCode = 1;

    /// <summary>The window's icon among the packaged assets: the logo at 128 px (icons/icon-128.png).</summary>
    public const string IconAsset = "icon.png";

    // The hidden measurement options (bench/run), which take no value.
    private static readonly string[] MeasurementFlags = ["--report-first-frame", "--present-every-frame", "--log-presented-texts"];

    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        var timeline = new StartupTimeline();
        var programName = ProgramName.AsStarted();
        if (!PlainCommandLine.StartsApp(args, AppConfig.FromBuild.PackageIdentifier, MeasurementFlags))
        {
            // Help, a version, a usage error or a doubtful option: answered before any window.
            return Run(args, Console.Out, Console.Error, options: null, (app, switches) =>
            {
                using var signals = ProcessSignals.Register(app.Runtime);
                var code = new WindowHost(app.Runtime, WindowOptionsFor(app, switches, timeline)).Run();
                return signals.ExitCode ?? code;
            }, timeline, programName);
        }
        // The command line, the app host and the scene checks run while the window opens, hidden
        // until they are done.
        AppStart? start = null;
        ProcessSignals? signals = null;
        try
        {
            var code = WindowHost.Run(new WindowOptions { Title = WindowTitle, Timeline = timeline }, () =>
            {
                start = Start(args, Console.Out, Console.Error, options: null, timeline, programName);
                if (start.App is not { } app)
                {
                    return WindowLaunch.Stop(start.ExitCode);
                }
                // Taken over as soon as there is a runtime, so a stop signal while the window opens ends the app cleanly too.
                signals = ProcessSignals.Register(app.Runtime);
                return WindowLaunch.Open(app.Runtime, WindowOptionsFor(app, start.Switches, timeline));
            });
            return signals?.ExitCode ?? code;
        }
        finally
        {
            signals?.Dispose();
            start?.App?.Dispose();
        }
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
        GeometryPath = app.Profile.WindowGeometryPath,
        ReportFirstFrame = switches.ReportFirstFrame,
        PresentEveryFrame = switches.PresentEveryFrame,
        LogPresentedTexts = switches.LogPresentedTexts,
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
    /// <param name="programName">The program's name in the help and the error messages.</param>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, AppHostOptions? options, Func<AppHost, MeasurementSwitches, int> runWindow, StartupTimeline? timeline = null, string? programName = null)
    {
        var start = Start(args, stdout, stderr, options, timeline, programName);
        if (start.App is not { } app)
        {
            return start.ExitCode;
        }
        using (app)
        {
            return runWindow(app, start.Switches);
        }
    }

    /// <summary>
    /// Reads the command line, builds the app on its device and loads the first scene; touches no
    /// window, so it may run while one opens.
    /// </summary>
    /// <param name="programName">The program's name in the help and the error messages.</param>
    internal static AppStart Start(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, AppHostOptions? options, StartupTimeline? timeline, string? programName = null)
    {
        // For measurements (bench/run): not part of the app's documented options.
        var reportFirstFrame = new Option<bool>(MeasurementFlags[0])
        {
            Description = "Write the start-up marks and \"first-frame <ms since process start>\" to stderr once the first frame is on screen",
            Hidden = true,
        };
        var presentEveryFrame = new Option<bool>(MeasurementFlags[1]) { Description = "Show every frame, changed or not", Hidden = true };
        var logPresentedTexts = new Option<bool>(MeasurementFlags[2]) { Description = "Log the texts of every new picture shown", Hidden = true };
        var parsed = new DeviceCommandLine(AppConfig.FromBuild.PackageIdentifier, "Installs the Sky Islands mod on an emulated Android phone.", InstallOurMod.RoutesByApiLevel, programName)
            .Add(reportFirstFrame)
            .Add(presentEveryFrame)
            .Add(logPresentedTexts)
            .Parse(args, stdout, stderr);
        timeline?.Mark("command-line");
        if (parsed.Profile is not { } profile)
        {
            return new AppStart(null, default, parsed.ExitCode ?? DeviceCommandLine.UsageErrorExitCode);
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
            return new AppStart(null, default, StartFailureExitCode);
        }
        try
        {
            // Loaded before the window shows, so broken scene data never shows an empty window.
            app.Runtime.Start();
            timeline?.Mark("scenes");
        }
        catch (SceneDataException ex)
        {
            stderr.WriteLine($"error: the app cannot start, its scene data is broken: {ex.Message}");
            app.Dispose();
            return new AppStart(null, default, StartFailureExitCode);
        }
        catch
        {
            app.Dispose();
            throw;
        }
        return new AppStart(app, new MeasurementSwitches(parsed.GetValue(reportFirstFrame), parsed.GetValue(presentEveryFrame), parsed.GetValue(logPresentedTexts)), 0);
    }
}
