using System.Buffers;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO.Native;

/// <summary>
/// Copies a given number of bytes from one open file to another, by the kernel where it can
/// (copy_file_range, as cp does), else through one pooled buffer. Never more than asked: a source
/// that grows, or a device that never ends, cannot make the copy run on.
/// </summary>
internal static partial class KernelCopy
{
    /// <summary>Large enough for few system calls, small enough that a release is seen soon.</summary>
    private const int Chunk = 16 * 1024 * 1024;
    private const int BufferSize = 1024 * 1024;

    private const int EXDEV = 18;
    private const int EINVAL = 22;
    private const int ENOSYS = 38;
    private const int EOPNOTSUPP = 95;

    [LibraryImport("libc", EntryPoint = "copy_file_range", SetLastError = true)]
    private static partial nint CopyFileRange(SafeFileHandle input, ref long inputOffset, SafeFileHandle output, ref long outputOffset, nuint length, uint flags);

    /// <summary>Copies the first <paramref name="length"/> bytes of <paramref name="source"/> to the start of <paramref name="destination"/>.</summary>
    /// <exception cref="EndOfStreamException">The source ended before <paramref name="length"/> bytes.</exception>
    /// <exception cref="IOException">The bytes could not be written (or read).</exception>
    public static void Copy(SafeFileHandle source, SafeFileHandle destination, long length, string sourceName, string destinationName, CancellationToken cancel)
    {
        long done = 0;
        if (OperatingSystem.IsLinux())
        {
            done = CopyInKernel(source, destination, length, sourceName, destinationName, cancel);
        }
        CopyThroughBuffer(source, destination, done, length, sourceName, cancel);
    }

    /// <returns>How far it got: all of it, or 0 when this pair of files cannot be copied by the kernel.</returns>
    private static long CopyInKernel(SafeFileHandle source, SafeFileHandle destination, long length, string sourceName, string destinationName, CancellationToken cancel)
    {
        long inputOffset = 0;
        long outputOffset = 0;
        while (inputOffset < length)
        {
            cancel.ThrowIfCancellationRequested();
            nint copied;
            try
            {
                copied = CopyFileRange(source, ref inputOffset, destination, ref outputOffset, (nuint)Math.Min(Chunk, length - inputOffset), 0);
            }
            catch (EntryPointNotFoundException)
            {
                return 0;
            }
            if (copied > 0)
            {
                continue;
            }
            if (copied == 0)
            {
                throw Shorter(sourceName, inputOffset, length);
            }
            var errno = Marshal.GetLastPInvokeError();
            // Across file systems, or where the kernel has no such copy: the plain way, from the start.
            if (inputOffset == 0 && errno is EXDEV or EINVAL or ENOSYS or EOPNOTSUPP)
            {
                return 0;
            }
            throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} (copying '{sourceName}' to '{destinationName}')", errno);
        }
        return inputOffset;
    }

    private static void CopyThroughBuffer(SafeFileHandle source, SafeFileHandle destination, long from, long length, string sourceName, CancellationToken cancel)
    {
        if (from >= length)
        {
            return;
        }
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            for (var offset = from; offset < length;)
            {
                cancel.ThrowIfCancellationRequested();
                var read = RandomAccess.Read(source, buffer.AsSpan(0, (int)Math.Min(BufferSize, length - offset)), offset);
                if (read == 0)
                {
                    throw Shorter(sourceName, offset, length);
                }
                RandomAccess.Write(destination, buffer.AsSpan(0, read), offset);
                offset += read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static EndOfStreamException Shorter(string sourceName, long got, long length) =>
        new($"'{sourceName}' ended after {got} of the {length} bytes it had when it was opened.");
}
