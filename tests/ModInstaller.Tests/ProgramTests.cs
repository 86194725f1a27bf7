using System.Buffers.Binary;
using System.Diagnostics;
using System.Reflection;
using Engine.Input;

namespace ModInstaller.Tests;

public class ProgramTests
{
    [Fact]
    public void Help_and_usage_errors_end_before_any_window_with_0_and_2()
    {
        var windows = 0;
        var (code, stdout, _) = Run(["--help"], app => ++windows);
        Assert.Equal(0, code);
        Assert.Contains("--api-level", stdout);
        Assert.Contains("(28 and lower: Download folder; 29 and higher: folder picker)", stdout);

        foreach (var bad in new[] { new[] { "--api-level", "ten" }, ["--api-level", "0"], ["--storage", ""], ["--no-such-option"] })
        {
            (code, _, var stderr) = Run(bad, app => ++windows);
            Assert.Equal(2, code);
            Assert.Contains("error", stderr);
        }
        Assert.Equal(0, windows);
    }

    [Fact]
    public void The_app_runs_on_the_device_the_command_line_describes_and_ends_with_the_window_code()
    {
        using var root = new TempFolder();
        var device = Path.Combine(root.Path, "phone");
        var (code, _, stderr) = Run(["--api-level", "28", "--storage", device, "--no-activity"], app =>
        {
            Assert.Equal(28, app.Profile.ApiLevel);
            Assert.False(app.Profile.HasActivity);
            Assert.Equal(0, app.Runtime.Scenes.ActiveBuildIndex);
            Assert.True(Directory.Exists(app.Profile.DownloadFolder));
            return 0;
        });
        Assert.Equal(0, code);
        Assert.DoesNotContain("error", stderr);
    }

    [Fact]
    public void The_back_key_on_the_main_screen_ends_the_app_with_0()
    {
        using var root = new TempFolder();
        var (code, _, _) = Run(["--storage", root.Path], app =>
        {
            var host = new Engine.Hosting.HeadlessHost(app.Runtime);
            host.StepSeconds(2.4);
            host.TapKey(Key.Escape);
            Assert.True(app.Runtime.App.QuitRequested);
            return 0;
        });
        Assert.Equal(0, code);
    }

    [Fact]
    public void A_broken_scene_at_start_is_reported_clearly_and_ends_with_1()
    {
        using var root = new TempFolder();
        var scenes = Path.Combine(root.Path, "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "build.json"), """{"scenes": ["start.json"]}""");
        File.WriteAllText(Path.Combine(scenes, "start.json"), """{"name": "Start", "objects": [{"name": "Button", "components": [{"type": "NoSuchPart"}]}]}""");
        var windows = 0;

        var (code, _, stderr) = Run(
            ["--storage", Path.Combine(root.Path, "phone")],
            app => ++windows,
            new AppHostOptions { BuildListPath = Path.Combine(scenes, "build.json"), LogToStderr = false });

        Assert.Equal(1, code);
        Assert.Equal(0, windows);
        Assert.Contains("start.json", stderr);
        Assert.Contains("'Button'", stderr);
        Assert.Contains("unknown component type 'NoSuchPart'", stderr);
    }

    [Fact]
    public void The_built_app_answers_help_and_refuses_bad_options_as_a_process()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "ModInstaller.dll");
        var (code, stdout, _) = RunProcess(dll, "--help");
        Assert.Equal(0, code);
        Assert.Contains("--storage", stdout);

        (code, _, var stderr) = RunProcess(dll, "--api-level", "100");
        Assert.Equal(2, code);
        Assert.Contains("--api-level", stderr);

        // The project's version, and nothing else (no commit hash after it).
        (code, stdout, _) = RunProcess(dll, "--version");
        Assert.Equal(0, code);
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal(version, stdout.Trim());
    }

    [Fact]
    public void Without_a_display_the_app_made_beside_the_window_still_ends_with_1_and_says_why()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("The X display check is for Linux.");
        }
        using var root = new TempFolder();
        var dll = Path.Combine(AppContext.BaseDirectory, "ModInstaller.dll");
        var (code, stdout, err) = RunProcess(["DISPLAY", "WAYLAND_DISPLAY"], dll, "--storage", Path.Combine(root.Path, "phone"));

        Assert.Equal(1, code);
        // The app was made (its first scene loaded) before the display's problem was told.
        Assert.Contains("Could not open a window.", err);
        Assert.True(err.IndexOf("Loaded scene 'Loading'", StringComparison.Ordinal) is >= 0 and var loaded && loaded < err.IndexOf("Could not open a window.", StringComparison.Ordinal), err);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void The_window_opens_with_the_app_s_identifier_as_its_class_and_its_logo_as_the_icon()
    {
        using var t = new TestApp();
        var options = Program.WindowOptionsFor(t.App, new MeasurementSwitches(ReportFirstFrame: false, PresentEveryFrame: false));
        Assert.Equal("Sky Islands Mod Installer", options.Title);
        Assert.Equal(t.Config.PackageIdentifier, options.ClassName);
        // An 8-bit RGBA PNG at the size the window system is given, so it loads without conversion.
        var png = File.ReadAllBytes(options.IconPath!);
        Assert.Equal((128, 128, 8, 6), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)), png[24], png[25]));
    }

    private static (int Code, string Stdout, string Stderr) Run(string[] args, Func<AppHost, int> window, AppHostOptions? options = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr, options ?? new AppHostOptions { LogToStderr = false, Config = TestApp.OfflineConfig, AddressOpener = new RecordingOpener() }, window);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private static (int Code, string Stdout, string Stderr) RunProcess(string dll, params string[] args) => RunProcess([], dll, args);

    /// <param name="unset">Environment variables the process does not get.</param>
    private static (int Code, string Stdout, string Stderr) RunProcess(string[] unset, string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var name in unset)
        {
            psi.Environment.Remove(name);
        }
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the app did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
