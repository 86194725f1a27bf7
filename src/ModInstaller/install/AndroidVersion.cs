using Device;
using Engine.Java;

namespace ModInstaller.Install;

/// <summary>The device's Android API level, read through the Java bridge.</summary>
public static class AndroidVersion
{
    // The one Java handle kept for the life of the process; made on the first read of the level.
    private static readonly JavaClass versionInfo;

    static AndroidVersion()
    {
        versionInfo = new JavaClass(AndroidClasses.BuildVersion);
    }

    /// <summary>The static Java field "SDK_INT", read anew on every call.</summary>
    public static int SdkInt() => versionInfo.GetStatic<int>(AndroidClasses.SdkIntField);
}
