using System.Runtime.InteropServices;
using System.Text;
using Engine.IO.Native;

namespace Engine.Diagnostics;

/// <summary>
/// The log's file in the device's data area, where other processes may have placed anything: a
/// symlink there is refused, not followed, and a FIFO neither blocks nor is written into; either way
/// the log goes on without its file (the caller warns once). Past <see cref="MaxBytes"/> the file is
/// moved aside to one older copy (<c>engine.log.1</c>) and started afresh, so it stays bounded; when
/// it cannot be moved (a folder standing at the older name), it is started afresh in place, and
/// logging goes on.
/// </summary>
internal sealed class LogFile(string path)
{
    public const long MaxBytes = 4 * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public string Path { get; } = path;

    public string OlderPath => Path + ".1";

    /// <summary>Appends one line (a newline is added).</summary>
    /// <param name="line">The line.</param>
    /// <param name="rotationFailure">Why the full file could not be moved aside (it was started afresh in place), or null.</param>
    /// <returns>Null when written, or why the file cannot be used at all.</returns>
    /// <exception cref="IOException">A passing failure: this line is not in the file.</exception>
    public string? Append(string line, out string? rotationFailure)
    {
        rotationFailure = null;
        var bytes = Utf8.GetBytes(line + "\n");
        if (!NoFollowFile.IsSupported)
        {
            // Windows: no FIFOs or planted links to fear here, but the same bound.
            if (File.Exists(Path) && new FileInfo(Path).Length + bytes.Length > MaxBytes
                && !TryMoveAside(out rotationFailure))
            {
                File.WriteAllText(Path, "", Utf8);
            }
            File.AppendAllText(Path, line + "\n", Utf8);
            return null;
        }
        var refusal = Open(out var handle, out var size);
        if (handle is null)
        {
            return refusal;
        }
        if (size > 0 && size + bytes.Length > MaxBytes)
        {
            if (TryMoveAside(out rotationFailure))
            {
                handle.Dispose();
                refusal = Open(out handle, out _);
                if (handle is null)
                {
                    return refusal;
                }
            }
            else
            {
                // Appends go to the end, which is now the start.
                RandomAccess.SetLength(handle, 0);
            }
        }
        using (handle)
        {
            NoFollowFile.WriteAll(handle, bytes);
        }
        return null;
    }

    /// <summary>Renaming replaces a symlink standing at the older name; it never writes through one.</summary>
    private bool TryMoveAside(out string? failure)
    {
        try
        {
            File.Move(Path, OlderPath, overwrite: true);
            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return false;
        }
    }

    private string? Open(out Microsoft.Win32.SafeHandles.SafeFileHandle? handle, out long size)
    {
        size = 0;
        handle = NoFollowFile.OpenToAppend(Path, out var errno);
        if (handle is null)
        {
            return NoFollowFile.Refusal(errno) ?? throw new IOException($"Cannot open '{Path}': {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        size = NoFollowFile.Size(handle);
        if (size < 0)
        {
            handle.Dispose();
            handle = null;
            return NoFollowFile.NotAPlainFile;
        }
        return null;
    }
}
