using System.Buffers;

namespace Engine.Web;

/// <summary>
/// Copies a body in chunks, telling a fault of the source (a connection error) from a fault of the
/// destination (a data processing error).
/// </summary>
internal static class StreamPump
{
    /// <summary>Large enough for few system calls, small enough that a big body never sits whole in memory.</summary>
    public const int ChunkSize = 1024 * 1024;

    public static async Task CopyAsync(Stream source, Stream destination, CancellationToken cancel)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            while (true)
            {
                int read;
                try
                {
                    read = await source.ReadAsync(buffer.AsMemory(0, ChunkSize), cancel).ConfigureAwait(false);
                }
                catch (Exception ex) when (ex is not OperationCanceledException || !cancel.IsCancellationRequested)
                {
                    throw new WebFailure(WebResult.ConnectionError, "The body could not be received: " + HttpSource.Describe(ex), ex);
                }
                if (read == 0)
                {
                    return;
                }
                try
                {
                    await destination.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
                }
                catch (Exception ex) when (ex is not OperationCanceledException || !cancel.IsCancellationRequested)
                {
                    throw new WebFailure(WebResult.DataProcessingError, "The body could not be stored: " + ex.Message, ex);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
