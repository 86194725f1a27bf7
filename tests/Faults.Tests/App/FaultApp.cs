using Device;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Runtime;
using ModInstaller;
using ModInstaller.Config;

namespace Faults.Tests.App;

/// <summary>
/// The real app through <see cref="AppHost"/>, its scenes, assets and components, on an emulated
/// phone whose storage lives in a temp folder, stepped headless on the virtual clock.
/// </summary>
public sealed class FaultApp : IDisposable
{

    /// <summary>Nothing listens on the discard port: the remote configuration fails at once, offline.</summary>
    public const string OfflineConfigUrl = "http://127.0.0.1:9/profile";

    private readonly TempFolder _folder;
    private readonly bool _ownsFolder;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _toasts = new();

    public FaultApp(int apiLevel = 28, string? configUrl = null, string? assets = null, IAddressOpener? opener = null,
        TempFolder? folder = null, Action<DeviceProfile>? beforeStart = null, AppConfig? config = null, string? buildList = null)
    {
        _ownsFolder = folder is null;
        _folder = folder ?? new TempFolder("faults-app-");
        Config = (config ?? AppConfig.FromBuild) with { AdConfigUrl = configUrl ?? config?.AdConfigUrl ?? OfflineConfigUrl };
        Profile = new DeviceProfile(apiLevel, _folder.Combine("device"), hasActivity: true, Config.PackageIdentifier);
        beforeStart?.Invoke(Profile);
        App = new AppHost(Profile, new AppHostOptions
        {
            Config = Config,
            AssetsPath = assets,
            BuildListPath = buildList,
            AddressOpener = opener ?? new NoOpener(),
            LogToStderr = false,
        });
        App.Device.Toasts.Posted += toast => _toasts.Enqueue(toast.Text);
        Host = new HeadlessHost(App.Runtime);
    }

    public AppConfig Config { get; }

    public DeviceProfile Profile { get; }

    public AppHost App { get; }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => App.Runtime;

    public TempFolder Folder => _folder;

    public static string PackagedMod => Path.Combine(AppContext.BaseDirectory, "assets", SampleMod.FileName);

    public string StagingPath => Profile.DataFolder + "/" + SampleMod.FileName;

    public string DownloadCopy => Profile.DownloadFolder + "/" + SampleMod.FileName;

    /// <summary>The texts of every toast shown, in order.</summary>
    public IReadOnlyList<string> Toasts => [.. _toasts];

    public IReadOnlyList<LogEntry> Errors => [.. Host.Errors];

    public IReadOnlyList<LogEntry> Warnings => [.. Host.Log.Where(e => e.Level == LogLevel.Warning)];

    /// <summary>Starts the app and runs it until the main screen has had its first frame.</summary>
    public FaultApp StartOnMainScreen()
    {
        Host.Start();
        Assert.True(Host.StepUntil(() => Runtime.Scenes.ActiveBuildIndex == SceneIndices.Main, TimeSpan.FromSeconds(20)), "the main screen did not open");
        Host.Step();
        return this;
    }

    /// <summary>Presses a button through the UI in the next frame, as a tap would.</summary>
    public void Press(string buttonName)
    {
        var button = Host.ButtonOf(buttonName) ?? throw new InvalidOperationException($"No button named '{buttonName}' is loaded.");
        Runtime.MainThread.Post(() => Runtime.Ui.Press(button), "test press");
        Host.Step();
    }

    /// <summary>Goes to the folder in the open picker and taps "Select"; false when the picker cannot go there.</summary>
    public bool PickFolder(string folder) => App.Picker.Overlay.SelectFolder(folder);

    /// <summary>Lets posted work, the UI thread's toasts included, come through.</summary>
    public void Settle()
    {
        Host.Step(3);
        Assert.True(App.Device.WaitUntilUiIdle(TimeSpan.FromSeconds(10)), "the device UI thread did not finish its runnables");
        Host.Step();
    }

    public void Dispose()
    {
        App.Dispose();
        if (_ownsFolder)
        {
            _folder.Dispose();
        }
    }

    private sealed class NoOpener : IAddressOpener
    {
        public void Open(string address)
        {
        }
    }
}
