using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO.Native;

/// <summary>
/// flock(2) on an open file: an exclusive lock that lives as long as the handle and tells a file
/// being written by a live process (of this app or another) from one a killed process left behind.
/// </summary>
internal static partial class FileLock
{
    private const int LockShared = 1;
    private const int LockExclusive = 2;
    private const int NoWait = 4;

    /// <summary>
    /// Takes the lock without waiting. Where locks cannot be had (no flock, a file system without
    /// them) it reports success: nothing could tell otherwise.
    /// </summary>
    /// <returns>False when another handle holds a lock on the file.</returns>
    public static bool TryTake(SafeFileHandle handle) => TryLock(handle, LockExclusive);

    /// <summary>
    /// Turns an exclusive lock into a shared one, which readers' shared locks do not conflict with
    /// while another exclusive lock still does.
    /// </summary>
    /// <returns>False when another handle took the file in the moment the lock changed.</returns>
    public static bool TryShare(SafeFileHandle handle) => TryLock(handle, LockShared);

    private static bool TryLock(SafeFileHandle handle, int kind)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }
        try
        {
            if (Flock(handle, kind | NoWait) == 0)
            {
                return true;
            }
            var wouldBlock = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11;
            return Marshal.GetLastPInvokeError() != wouldBlock;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);
}
