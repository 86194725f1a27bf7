using Device;
using Engine.Scenes;
using Engine.Window;
using ModInstaller.Config;

namespace ModInstaller;

public static class Program
{
    public const string WindowTitle = "Sky Islands - Mod Installer";

    /// <summary>Exit code when the app cannot start: broken scene data or unusable device storage.</summary>
    public const int StartFailureExitCode = 1;

    public static int Main(string[] args) =>
        Run(args, Console.Out, Console.Error, options: null, app => new WindowHost(app.Runtime, new WindowOptions { Title = WindowTitle }).Run());

    /// <summary>
    /// Reads the command line, builds the app on its device, loads the first scene and hands the app
    /// to <paramref name="runWindow"/>, whose result is the exit code.
    /// </summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, AppHostOptions? options, Func<AppHost, int> runWindow)
    {
        var parsed = new DeviceCommandLine(AppConfig.FromBuild.PackageIdentifier, "Installs the Sky Islands mod on an emulated Android phone.")
            .Parse(args, stdout, stderr);
        if (parsed.Profile is not { } profile)
        {
            return parsed.ExitCode ?? DeviceCommandLine.UsageErrorExitCode;
        }
        AppHost app;
        try
        {
            app = new AppHost(profile, options);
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
            }
            catch (SceneDataException ex)
            {
                stderr.WriteLine($"error: the app cannot start, its scene data is broken: {ex.Message}");
                return StartFailureExitCode;
            }
            return runWindow(app);
        }
    }
}
