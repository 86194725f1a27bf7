namespace ModInstaller.Install;

/// <summary>The shared Download folder worked out from the app's data folder path, as plain text.</summary>
internal static class DownloadFolderPath
{
    /// <summary>
    /// Drops every "Android", cuts at the first "//" and appends "/Download/", so
    /// /storage/emulated/0/Android/data/pkg/files gives /storage/emulated/0/Download/.
    /// </summary>
    public static string FromDataFolder(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var withoutAndroid = dataFolder.Replace("Android", "", StringComparison.Ordinal);
        return withoutAndroid.Split("//")[0] + "/Download/";
    }
}
