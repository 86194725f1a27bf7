using Device;
using Engine.Hosting;
using Engine.Runtime;
using ModInstaller.Ads;
using ModInstaller.Config;
using Services.Ads;

namespace ModInstaller.Tests.Ads;

/// <summary>
/// Scene files for the ads components in a temp folder, and launches of the app's host over them, on
/// one phone: launches share its settings file, so a second launch sees what the first one stored.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    private readonly TempFolder _folder = new("ads-test-");
    private readonly List<AppHost> _apps = [];

    public AdsFixture(params string[] scenes)
    {
        SceneFiles.Write(Dir, scenes);
        Config = AppConfig.FromBuild with { AdConfigUrl = $"http://127.0.0.1:{FaultServer.ClosedPort()}/profile" };
    }

    public string Dir => _folder.Path;

    /// <summary>The build settings the next launch gets; the ad configuration address never leaves this machine.</summary>
    public AppConfig Config { get; set; }

    public MainAdOptions MainOptions { get; set; } = new();

    public FallbackAdOptions FallbackOptions { get; set; } = new();

    /// <summary>Nine scenes, build indices 0 to 8, each holding what <paramref name="objects"/> gives for its index.</summary>
    public static AdsFixture WithIndices(Func<int, string[]> objects, int count = 9) =>
        new([.. Enumerable.Range(0, count).Select(i => Scene($"s{i}", objects(i)))]);

    /// <summary>Starts the app's host over these scenes on build index 0, without running a frame.</summary>
    public HeadlessHost Launch(Action<EngineRuntime>? beforeStart = null)
    {
        var app = new AppHost(
            new DeviceProfile(DeviceProfile.CurrentApiLevel, _folder.Combine("device"), hasActivity: true, Config.PackageIdentifier),
            new AppHostOptions
            {
                Config = Config,
                BuildListPath = Path.Combine(Dir, "build.json"),
                AddressOpener = new RecordingOpener(),
                LogToStderr = false,
                MainAds = MainOptions,
                FallbackAds = FallbackOptions,
            });
        _apps.Add(app);
        beforeStart?.Invoke(app.Runtime);
        return new HeadlessHost(app.Runtime).Start();
    }

    public static string Scene(string name, params string[] objects) =>
        $$"""{"name": "{{name}}", "objects": [{{string.Join(",", objects)}}]}""";

    /// <summary>An object carrying components of these types.</summary>
    public static string Obj(string name, params string[] components) => Obj(name, null, true, components);

    public static string Obj(string name, string? tag, bool active, params string[] components)
    {
        var tagPart = tag is null ? "" : $", \"tag\": \"{tag}\"";
        var comps = string.Join(",", components.Select(c => $$"""{"type": "{{c}}"}"""));
        return $$"""{"name": "{{name}}"{{tagPart}}, "active": {{(active ? "true" : "false")}}, "components": [{{comps}}]}""";
    }

    /// <summary>The banner holder object as scenes carry it.</summary>
    public static string Holder(string name = "Holder") => Obj(name, AdmobBannerAds.HolderTag, true, nameof(AdmobBannerAds));

    /// <summary>A button that calls a method of a component on another object.</summary>
    public static string Button(string name, string target, string component, string method) =>
        $$$"""{"name": "{{{name}}}", "rect": [100, 300, 160, 50], "button": {"label": "{{{name}}}", "onClick": [{"object": "{{{target}}}", "component": "{{{component}}}", "method": "{{{method}}}"}]}}""";

    public void Dispose()
    {
        foreach (var app in _apps)
        {
            app.Dispose();
        }
        _folder.Dispose();
    }
}
