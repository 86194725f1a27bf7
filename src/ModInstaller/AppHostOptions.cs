using Engine.Platform;
using ModInstaller.Config;
using Services.Ads;
using Services.Files;

namespace ModInstaller;

/// <summary>What a test may change about the app it starts; everything unset is as the shipped app has it.</summary>
public sealed class AppHostOptions
{
    /// <summary>The build settings; unset: those compiled in.</summary>
    public AppConfig? Config { get; init; }

    /// <summary>The scene build list; unset: scenes/build.json beside the app.</summary>
    public string? BuildListPath { get; init; }

    /// <summary>The packaged-assets folder; unset: assets/ beside the app.</summary>
    public string? AssetsPath { get; init; }

    /// <summary>Where addresses go; unset: the system's handler.</summary>
    public IAddressOpener? AddressOpener { get; init; }

    public bool LogToStderr { get; init; } = true;

    public MainAdOptions? MainAds { get; init; }

    public FallbackAdOptions? FallbackAds { get; init; }

    /// <summary>The folder picker's places; unset: it starts in the device's shared storage.</summary>
    public FolderPickerOptions? Picker { get; init; }
}
