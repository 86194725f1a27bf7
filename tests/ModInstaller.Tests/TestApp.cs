using Device;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Runtime;
using ModInstaller.Config;

namespace ModInstaller.Tests;

/// <summary>
/// The real app (its scenes, assets and components) on an emulated phone whose storage lives in a
/// temp folder, driven headless on the virtual clock. <see cref="Restart"/> starts a new launch on
/// the same device root.
/// </summary>
public sealed class TestApp : IDisposable
{
    // Nothing listens on the discard port, so the remote ad configuration fails at once and offline.
    public static readonly AppConfig OfflineConfig = AppConfig.FromBuild with { AdConfigUrl = "http://127.0.0.1:9/profile" };

    private readonly TempFolder _folder = new();
    private readonly Func<DeviceProfile, AppHostOptions> _options;
    private readonly System.Collections.Concurrent.ConcurrentQueue<ToastMessage> _posted = new();

    public TestApp(int apiLevel = 28, bool hasActivity = true, AppConfig? config = null, string? buildList = null, string? assets = null)
    {
        Config = config ?? OfflineConfig;
        Profile = new DeviceProfile(apiLevel, _folder.Combine("device"), hasActivity, Config.PackageIdentifier);
        _options = _ => new AppHostOptions
        {
            Config = Config,
            BuildListPath = buildList,
            AssetsPath = assets,
            AddressOpener = Opener,
            LogToStderr = false,
        };
        App = Launch();
        Host = new HeadlessHost(App.Runtime);
    }

    public AppConfig Config { get; }

    public DeviceProfile Profile { get; }

    public RecordingOpener Opener { get; } = new();

    public AppHost App { get; private set; }

    public HeadlessHost Host { get; private set; }

    public EngineRuntime Runtime => App.Runtime;

    public TempFolder Folder => _folder;

    /// <summary>The packaged mod file as the app ships it.</summary>
    public static string PackagedMod => Path.Combine(AppContext.BaseDirectory, "assets", SampleMod.FileName);

    public string StagingPath => Profile.DataFolder + "/" + SampleMod.FileName;

    public string DownloadCopy => Profile.DownloadFolder + "/" + SampleMod.FileName;

    /// <summary>Every toast shown on the device, over all launches, in order.</summary>
    public IReadOnlyList<ToastMessage> PostedToasts => [.. _posted];

    public IReadOnlyList<string> Toasts => PostedToasts.Select(t => t.Text).ToList();

    public IEnumerable<LogEntry> Errors => Host.Errors;

    public TestApp Start()
    {
        Host.Start();
        return this;
    }

    /// <summary>Starts the app and runs it until the loading screen has opened the main screen.</summary>
    public TestApp StartOnMainScreen()
    {
        Start();
        Assert.True(Host.StepUntil(() => Runtime.Scenes.ActiveBuildIndex == SceneIndices.Main, TimeSpan.FromSeconds(20)), "the main screen did not open");
        // The main screen's first frame.
        Host.Step();
        return this;
    }

    /// <summary>Ends this launch and starts a new one on the same device.</summary>
    public void Restart()
    {
        App.Dispose();
        App = Launch();
        Host = new HeadlessHost(App.Runtime);
    }

    /// <summary>Goes to the folder in the open picker and taps "Select"; false when the picker cannot go there.</summary>
    public bool PickFolder(string folder) => App.Picker.Overlay.SelectFolder(folder);

    /// <summary>Steps until a toast has been shown on the device; false after 10 seconds of real time.</summary>
    public bool WaitForToasts(int count) => Host.StepUntil(() => _posted.Count >= count);

    /// <summary>Waits (in real time) until the UI thread has run everything posted so far.</summary>
    public void WaitForUi() => Assert.True(App.Device.WaitUntilUiIdle(TimeSpan.FromSeconds(10)), "the device UI thread did not finish its runnables");

    /// <summary>Runs a call on the main thread inside the next frame, as a button or hook would.</summary>
    public void InFrame(Action work)
    {
        Exception? failure = null;
        var ran = false;
        Runtime.MainThread.Post(
            () =>
            {
                ran = true;
                try
                {
                    work();
                }
                catch (Exception ex)
                {
                    failure = ex;
                }
            },
            "test");
        Host.Step();
        Assert.True(ran, "the posted work did not run in the frame");
        if (failure is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }
    }

    /// <summary>Presses a button through the UI in the next frame, whatever lies over it.</summary>
    public void Press(string buttonName)
    {
        var button = Host.ButtonOf(buttonName) ?? throw new InvalidOperationException($"No button named '{buttonName}' is loaded.");
        InFrame(() => Runtime.Ui.Press(button));
    }

    private AppHost Launch()
    {
        var app = new AppHost(Profile, _options(Profile));
        app.Device.Toasts.Posted += _posted.Enqueue;
        return app;
    }

    public void Dispose()
    {
        App.Dispose();
        _folder.Dispose();
    }
}
