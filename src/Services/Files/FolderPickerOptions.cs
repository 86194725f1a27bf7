namespace Services.Files;

/// <summary>Where the folder picker starts and which quick places it offers. Unset places fall back as noted.</summary>
public sealed class FolderPickerOptions
{
    /// <summary>The folder shown on each open; unset or missing: the shared storage folder, else home.</summary>
    public string? StartFolder { get; init; }

    /// <summary>The "Home" place; unset: the user's profile folder.</summary>
    public string? HomeFolder { get; init; }

    /// <summary>The "Downloads" place; unset: ~/Downloads when it exists.</summary>
    public string? DownloadsFolder { get; init; }

    /// <summary>The "Storage" place: the device's shared storage folder; unset: no such place.</summary>
    public string? SharedStorageFolder { get; init; }
}
