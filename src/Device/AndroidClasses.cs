namespace Device;

/// <summary>
/// The Java classes the app calls and the phone declares, with the members it uses, named once for
/// both sides of the bridge.
/// </summary>
public static class AndroidClasses
{
    /// <summary>Holds the phone's API level in <see cref="SdkIntField"/>.</summary>
    public const string BuildVersion = "android.os.Build$VERSION";

    /// <summary>Static int field of <see cref="BuildVersion"/>.</summary>
    public const string SdkIntField = "SDK_INT";

    /// <summary>Makes toasts (<see cref="MakeTextMethod"/>) that show themselves (<see cref="ShowMethod"/>).</summary>
    public const string Toast = "android.widget.Toast";

    /// <summary>Static method of <see cref="Toast"/>: (activity, text, duration) to a toast.</summary>
    public const string MakeTextMethod = "makeText";

    /// <summary>Instance method of a toast.</summary>
    public const string ShowMethod = "show";

    /// <summary>Static int fields of <see cref="Toast"/>: the two durations.</summary>
    public const string LengthShortField = "LENGTH_SHORT";

    public const string LengthLongField = "LENGTH_LONG";

    /// <summary>The engine's player activity class; <see cref="CurrentActivityField"/> exposes the running activity.</summary>
    public const string Player = "com.modengine.player.EnginePlayerActivity";

    /// <summary>Static field of <see cref="Player"/>: the running activity, or null.</summary>
    public const string CurrentActivityField = "currentActivity";

    /// <summary>Instance method of the activity: runs a runnable on its UI thread.</summary>
    public const string RunOnUiThreadMethod = "runOnUiThread";
}
