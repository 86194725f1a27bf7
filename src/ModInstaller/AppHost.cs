using Device;
using Engine.Core;
using Engine.Runtime;
using ModInstaller.Ads;
using ModInstaller.Config;
using ModInstaller.Install;
using ModInstaller.Rating;
using ModInstaller.Screens;
using Services.Ads;
using Services.Files;

namespace ModInstaller;

/// <summary>
/// One running app on one emulated phone: the engine runtime over the app's scenes, the device, the
/// ad services, the folder picker and the build settings, all reachable through the runtime's
/// services. The window and the tests drive it alike.
/// </summary>
public sealed class AppHost : IDisposable
{
    public AppHost(DeviceProfile profile, AppHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(profile);
        options ??= new AppHostOptions();
        Config = options.Config ?? AppConfig.FromBuild;
        if (Config.PackageIdentifier != profile.PackageId)
        {
            throw new ArgumentException($"The app is {Config.PackageIdentifier} but the device profile is for {profile.PackageId}.", nameof(profile));
        }
        Profile = profile;
        // The device's folders exist before the runtime opens its settings and log in them.
        profile.CreateStandardFolders();
        var appFolder = AppDataFolder.For(AppContext.BaseDirectory);
        Runtime = new EngineRuntime(DeviceRuntimeOptions.For(
            profile,
            options.BuildListPath ?? Path.Combine(appFolder, "scenes", "build.json"),
            Components(),
            options.AssetsPath ?? Path.Combine(appFolder, "assets"),
            options.AddressOpener,
            options.LogToStderr));
        Device = new PhoneDevice(Runtime, profile);
        MainAds = new MainAdService(Runtime, options.MainAds);
        FallbackAds = new FallbackAdService(Runtime, options.FallbackAds);
        var pickerOptions = options.Picker ?? new FolderPickerOptions
        {
            StartFolder = profile.SharedStorage,
            SharedStorageFolder = profile.SharedStorage,
            DownloadsFolder = profile.DownloadFolder,
        };
        RegisterServices(pickerOptions);
    }

    public DeviceProfile Profile { get; }

    public AppConfig Config { get; }

    public EngineRuntime Runtime { get; }

    public PhoneDevice Device { get; }

    public MainAdService MainAds { get; }

    public FallbackAdService FallbackAds { get; }

    public FolderPicker Picker => Runtime.Registry.Get<FolderPicker>();

    /// <summary>Every component type the app's scenes may name.</summary>
    public static ComponentRegistry Components() => new ComponentRegistry()
        .Add<InstallOurMod>()
        .Add<LoadOurAnim>()
        .Add<LoadSceneManagerScript>()
        .Add<ZaderjkaButton>()
        .Add<OpenWindowRate>()
        .Add<RateOurAppAndPol>()
        .Add<SetUpMainScene>()
        .Add<AdmobAdsStart>()
        .Add<AdmobBannerAds>()
        .Add<NextAdmobAds>();

    // The one place the app's components get their platform pieces from: nothing registers itself.
    private void RegisterServices(FolderPickerOptions pickerOptions)
    {
        Runtime.Registry.Add(Device);
        Runtime.Registry.Add(Config);
        Runtime.Registry.Add(MainAds);
        Runtime.Registry.Add(FallbackAds);
        // Made when the install first asks for it (API level 29 and up): not a cost of every start.
        Runtime.Registry.AddWhenNeeded(() => new FolderPicker(Runtime, pickerOptions));
    }

    /// <summary>Stops the device's UI thread after the toasts already posted.</summary>
    public void Dispose() => Device.Dispose();
}
