using System.Runtime.InteropServices;

namespace Engine.IO;

/// <summary>link(2): creates a new name for a file and fails if the name is taken.</summary>
internal static partial class HardLink
{
    private const int EEXIST = 17;

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string oldPath, string newPath);

    /// <summary>What became of one link.</summary>
    public enum Outcome
    {
        Linked,

        /// <summary>A file (or a link, or a folder) stands under the new name.</summary>
        Taken,

        /// <summary>No link here: another file system, one without links, no link(2) at all, or another error.</summary>
        NotLinked,
    }

    /// <returns>Whether linked; when not, whether the name was taken.</returns>
    public static Outcome TryCreate(string existing, string newPath)
    {
        if (OperatingSystem.IsWindows())
        {
            return Outcome.NotLinked;
        }
        try
        {
            if (Link(existing, newPath) == 0)
            {
                return Outcome.Linked;
            }
            return Marshal.GetLastPInvokeError() == EEXIST ? Outcome.Taken : Outcome.NotLinked;
        }
        catch (DllNotFoundException)
        {
            return Outcome.NotLinked;
        }
        catch (EntryPointNotFoundException)
        {
            return Outcome.NotLinked;
        }
    }
}
