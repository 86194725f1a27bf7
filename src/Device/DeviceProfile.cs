using Engine.IO.Native;

namespace Device;

/// <summary>
/// What the emulated phone is: its API level, where its storage lives on this computer, whether an
/// activity runs, and the app's package. Paths use "/" on every system, as Android's do.
/// </summary>
public sealed record DeviceProfile
{
    public const int CurrentApiLevel = 35;
    public const int MinApiLevel = 1;
    public const int MaxApiLevel = 99;

    public DeviceProfile(int apiLevel, string root, bool hasActivity, string packageId)
    {
        ApiLevel = apiLevel;
        Root = root;
        HasActivity = hasActivity;
        PackageId = packageId;
    }

    /// <summary>Android API level, <see cref="MinApiLevel"/> to <see cref="MaxApiLevel"/>.</summary>
    public int ApiLevel
    {
        get;
        init => field = value is >= MinApiLevel and <= MaxApiLevel
            ? value
            : throw new ArgumentOutOfRangeException(nameof(ApiLevel), value, $"The API level must be from {MinApiLevel} to {MaxApiLevel}.");
    }

    /// <summary>The device's root folder, made absolute, with "/" separators and no trailing one (unless it is a drive's root).</summary>
    public string Root
    {
        get;
        init => field = NormalizeRoot(value);
    }

    public bool HasActivity { get; init; }

    public string PackageId
    {
        get;
        init => field = CheckPackageId(value);
    }

    /// <summary>The shared storage that apps and the user reach.</summary>
    public string SharedStorage => Root.TrimEnd('/') + "/storage/emulated/0";

    /// <summary>The app's persistent data folder, in Android's form, without a trailing "/".</summary>
    public string DataFolder => $"{SharedStorage}/Android/data/{PackageId}/files";

    /// <summary>The shared Download folder: where <see cref="DownloadFolderRule"/> leads from <see cref="DataFolder"/>, without the trailing "/".</summary>
    public string DownloadFolder => DownloadFolderRule.FromDataFolder(DataFolder).TrimEnd('/');

    /// <summary>The app's private area, out of the user's reach.</summary>
    public string PrivateFolder => $"{Root.TrimEnd('/')}/data/{PackageId}";

    public string SettingsPath => PrivateFolder + "/settings.json";

    public string LogPath => PrivateFolder + "/engine.log";

    /// <summary>The desktop window's size and place between runs: the host's, apart from the settings store.</summary>
    public string WindowGeometryPath => PrivateFolder + "/window.json";

    public static DeviceProfile CreateDefault(string packageId) =>
        new(CurrentApiLevel, DefaultRoot(packageId), hasActivity: true, packageId);

    /// <summary>The device root in the user's data folder for this system.</summary>
    public static string DefaultRoot(string packageId) => DefaultRoot(packageId, Environment.GetEnvironmentVariable);

    internal static string DefaultRoot(string packageId, Func<string, string?> environment)
    {
        CheckPackageId(packageId);
        return Path.Combine(HostSystem.UserDataFolder(environment, Home()), packageId, "device");
    }

    /// <summary>Creates the data, Download and private folders if missing.</summary>
    public void CreateStandardFolders()
    {
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(DownloadFolder);
        Directory.CreateDirectory(PrivateFolder);
    }

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    // The Download folder is found by DownloadFolderRule, which deletes every "Android" from the data
    // folder's path and cuts at the first "//": a root holding either would lead it outside the device.
    private static string NormalizeRoot(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        var full = Path.GetFullPath(root).Replace('\\', '/');
        if (full.Length > 1 && full[^1] == '/' && full[^2] != ':')
        {
            full = full.TrimEnd('/');
        }
        if (full.Contains(DownloadFolderRule.DroppedWord, StringComparison.Ordinal))
        {
            throw new ArgumentException($"The device root {full} must not contain \"{DownloadFolderRule.DroppedWord}\": the app strips that word from its data folder path to find the Download folder.", nameof(root));
        }
        if (full.Contains(DownloadFolderRule.Cut, StringComparison.Ordinal))
        {
            throw new ArgumentException($"The device root {full} must not contain \"{DownloadFolderRule.Cut}\": the app cuts its data folder path there to find the Download folder.", nameof(root));
        }
        return full;
    }

    private static string CheckPackageId(string packageId)
    {
        ArgumentNullException.ThrowIfNull(packageId);
        if (!IsPackageName(packageId) || packageId.Contains(DownloadFolderRule.DroppedWord, StringComparison.Ordinal))
        {
            throw new ArgumentException($"\"{packageId}\" is not a usable package identifier: dot-separated names of letters, digits and '_', each starting with a letter, at least two, without \"Android\".", nameof(packageId));
        }
        return packageId;
    }

    // Checked by a plain loop: the regular-expression engine, or vectorised searches, cost the start-up
    // several milliseconds of loading and compiling for this one check.
    /// <summary>Two or more dot-separated names of ASCII letters, digits and '_', each starting with a letter.</summary>
    private static bool IsPackageName(string id)
    {
        var dots = 0;
        var nameStart = true;
        foreach (var c in id)
        {
            if (c == '.')
            {
                if (nameStart)
                {
                    return false;
                }
                dots++;
                nameStart = true;
            }
            else if (nameStart ? char.IsAsciiLetter(c) : char.IsAsciiLetterOrDigit(c) || c == '_')
            {
                nameStart = false;
            }
            else
            {
                return false;
            }
        }
        return !nameStart && dots >= 1;
    }
}
