namespace Device;

/// <summary>
/// The shared Download folder as apps on this phone work it out from their data folder's path, as
/// plain text. The phone's own Download folder (<see cref="DeviceProfile.DownloadFolder"/>) is what
/// it gives, and the phone refuses a storage root on which it would give anything else.
/// </summary>
public static class DownloadFolderRule
{
    /// <summary>The word the rule deletes from the data folder's path.</summary>
    public const string DroppedWord = "Android";

    /// <summary>Where the rule cuts the path, once the word is gone.</summary>
    public const string Cut = "//";

    /// <summary>
    /// Drops every "Android", cuts at the first "//" and appends "/Download/", so
    /// /storage/emulated/0/Android/data/pkg/files gives /storage/emulated/0/Download/.
    /// </summary>
    public static string FromDataFolder(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var withoutAndroid = dataFolder.Replace(DroppedWord, "", StringComparison.Ordinal);
        return withoutAndroid.Split(Cut)[0] + "/Download/";
    }
}
