using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>Files that are not regular files, for the tests that put one where the app expects data.</summary>
public static class SpecialFiles
{
    /// <summary>Puts something other than a regular file at <paramref name="path"/>: "fifo", "folder", or a link to the device named (/dev/zero).</summary>
    public static void Put(string path, string kind)
    {
        switch (kind)
        {
            case "fifo":
                MakeFifo(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                File.CreateSymbolicLink(path, kind);
                break;
        }
    }

    /// <summary>Makes a FIFO (named pipe) at <paramref name="path"/>; opening it to read waits for a writer.</summary>
    private static void MakeFifo(string path)
    {
        if (MkFifo(path, Convert.ToInt32("644", 8)) != 0)
        {
            throw new IOException($"mkfifo {path} failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
    }

    /// <summary>Makes a folder in <paramref name="parent"/> whose name is exactly <paramref name="name"/>, bytes that need not be UTF-8.</summary>
    public static void MakeFolderNamed(string parent, ReadOnlySpan<byte> name)
    {
        byte[] path = [.. System.Text.Encoding.UTF8.GetBytes(parent + "/"), .. name, 0];
        if (MkDir(path, Convert.ToInt32("755", 8)) != 0)
        {
            throw new IOException($"mkdir in {parent} failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
    }

    [DllImport("libc", EntryPoint = "mkdir", SetLastError = true)]
    private static extern int MkDir(byte[] path, int mode);

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
