using Engine.Core;
using Engine.Diagnostics;
using Engine.IO;

namespace Engine.Web;

/// <summary>
/// One GET request. <see cref="Send"/> starts the transfer on the thread pool; the returned operation
/// can be yielded by a task or polled in a loop, since completion never needs the main thread.
/// Results are stored before <see cref="IsDone"/> turns true, and read as empty or in progress until then.
/// </summary>
/// <remarks>
/// Results: <see cref="WebResult.Success"/> for a 2xx answer or a packaged asset read whole;
/// <see cref="WebResult.ProtocolError"/> for any other HTTP status (<see cref="ResponseCode"/> holds it);
/// <see cref="WebResult.ConnectionError"/> when the bytes could not be got from the source: refused,
/// reset (also mid-body), DNS or TLS failure, released before the end ("aborted"), a body longer
/// than <see cref="MaxBodyBytes"/> (cut off at once), more than <see cref="HttpSource.MaxRedirects"/>
/// redirects or a redirect to anything but http(s), a missing or unreadable packaged asset, an
/// address outside the assets folder or of another scheme;
/// <see cref="WebResult.DataProcessingError"/> when the bytes came but could not be kept: the
/// destination file could not be written or renamed, or the body is too large for memory.
/// <see cref="ResponseCode"/> is 0 for packaged assets and when no answer came.
/// </remarks>
public sealed class WebRequest : IEngineOperation, IDisposable
{
    internal const string AbortedText = "aborted";

    private const int New = 0;
    private const int Sent = 1;
    private const int Released = 2;

    /// <summary>How long a release waits for a cancelled transfer to clean up its temp file.</summary>
    private static readonly TimeSpan CleanUpWait = TimeSpan.FromSeconds(10);

    private readonly WebRequests _owner;
    private readonly object _commitGate = new();
    private readonly CancellationTokenSource _cancel = new();
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _state;
    private int _completed;
    private volatile bool _done;
    private volatile bool _released;
    private WebResult _result = WebResult.InProgress;
    private long _responseCode;
    private string? _error;
    private byte[] _bytes = [];
    private string? _text;
    private PendingFile? _written;

    internal WebRequest(WebRequests owner, string url, string? filePath, long? maxBodyBytes = null, bool holdFile = false)
    {
        _owner = owner;
        Url = url;
        FilePath = filePath;
        MaxBodyBytes = maxBodyBytes;
        HoldsFile = holdFile;
    }

    public string Url { get; }

    /// <summary>The longest body this request takes; a longer one is a failed request. Null: no limit.</summary>
    public long? MaxBodyBytes { get; }

    /// <summary>Where the body goes in file mode; null when the body is kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Whether the file, once placed, is held open until release (<see cref="WrittenFile"/>).</summary>
    public bool HoldsFile { get; }

    /// <summary>
    /// After a successful file-mode GET that holds its file: the file as written, placed at
    /// <see cref="FilePath"/> and still open, until the request is released. Null otherwise.
    /// </summary>
    public PendingFile? WrittenFile => _done && !_released && _result == WebResult.Success ? Volatile.Read(ref _written) : null;

    public bool IsDone => _done;

    public WebResult Result => _done ? _result : WebResult.InProgress;

    /// <summary>The HTTP status once done; 0 for packaged assets and when no answer came.</summary>
    public long ResponseCode => _done ? Volatile.Read(ref _responseCode) : 0;

    /// <summary>What went wrong, once done; null on success.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The body after a successful in-memory GET; empty before that, after a failure, in file mode and after release.</summary>
    public byte[] Bytes => HasBody ? _bytes : [];

    /// <summary>The body as text (UTF-8 unless a byte-order mark says otherwise); empty whenever <see cref="Bytes"/> is.</summary>
    public string Text => HasBody ? _text ??= BodyText.Decode(_bytes) : "";

    /// <summary>Completes once the request is done; for tests and hosts that can await.</summary>
    internal Task WhenDone => _finished.Task;

    private bool HasBody => _done && !_released && _result == WebResult.Success;

    /// <summary>Starts the transfer; yield the result in a task or poll its <see cref="IEngineOperation.IsDone"/>.</summary>
    /// <exception cref="InvalidOperationException">The request was already sent.</exception>
    /// <exception cref="ObjectDisposedException">The request was released.</exception>
    public IEngineOperation Send()
    {
        var previous = Interlocked.CompareExchange(ref _state, Sent, New);
        ObjectDisposedException.ThrowIf(previous == Released, this);
        if (previous == Sent)
        {
            throw new InvalidOperationException($"The request for '{Url}' was already sent; make a new request to fetch again.");
        }
        var cancel = _cancel.Token;
        _ = Task.Run(() => RunAsync(cancel), CancellationToken.None);
        return this;
    }

    /// <summary>
    /// Releases the request. A transfer still under way is cancelled, its temp file deleted, and the
    /// request ends as a connection error ("aborted"). Safe to call more than once. Only a file-mode
    /// transfer is waited for (its temp file goes before this returns); an in-memory one has nothing
    /// to clean up and ends on its own. A held file (<see cref="WrittenFile"/>) is closed; it stays at
    /// its path.
    /// </summary>
    public void Dispose()
    {
        var previous = Interlocked.Exchange(ref _state, Released);
        if (previous == Released)
        {
            return;
        }
        if (previous == Sent)
        {
            // Under the gate, so a file is either renamed into place before this or never.
            lock (_commitGate)
            {
                _cancel.Cancel();
            }
            if (FilePath is not null && !_finished.Task.Wait(CleanUpWait))
            {
                _owner.Log.Warning($"GET {Url}: the cancelled transfer has not ended yet; it cleans up on its own.");
            }
        }
        Complete(WebResult.ConnectionError, AbortedText, []);
        _released = true;
        // Set only under the gate before the cancel above, and not used by the transfer after.
        Interlocked.Exchange(ref _written, null)?.Dispose();
        _text = null;
        if (_finished.Task.IsCompleted)
        {
            _bytes = [];
            _cancel.Dispose();
        }
    }

    public override string ToString() => $"GET {Url} ({Result})";

    private async Task RunAsync(CancellationToken cancel)
    {
        try
        {
            var bytes = await TransferAsync(cancel).ConfigureAwait(false);
            Complete(WebResult.Success, null, bytes);
        }
        catch (Exception) when (cancel.IsCancellationRequested || _owner.Copies?.IsStopping == true)
        {
            // Released while under way, or the app is ending; a cancelled read may also surface as a socket fault.
            Complete(WebResult.ConnectionError, AbortedText, []);
        }
        catch (WebFailure failure)
        {
            Complete(failure.Kind, failure.Message, []);
        }
        catch (Exception ex)
        {
            // Never let a fault escape onto the pool thread: the poller would wait for ever.
            Complete(WebResult.DataProcessingError, $"{ex.GetType().Name}: {ex.Message}", []);
        }
    }

    private async Task<byte[]> TransferAsync(CancellationToken cancel)
    {
        var source = _owner.Addresses.Resolve(Url);
        using var body = await source.OpenAsync(code => Volatile.Write(ref _responseCode, code), cancel).ConfigureAwait(false);
        if (body.Length > MaxBodyBytes)
        {
            throw BodyLimit.Announced(body.Length.Value, MaxBodyBytes.Value);
        }
        if (FilePath is null)
        {
            return await BodyBuffer.ReadAllAsync(body, MaxBodyBytes, cancel).ConfigureAwait(false);
        }
        var pending = StartFile(FilePath);
        try
        {
            await BodyFile.WriteAsync(body, pending, Url, MaxBodyBytes, cancel).ConfigureAwait(false);
            lock (_commitGate)
            {
                cancel.ThrowIfCancellationRequested();
                MoveIntoPlace(pending, FilePath);
                if (HoldsFile)
                {
                    // Handed over before the release can look: the release happens under this gate too.
                    Volatile.Write(ref _written, pending);
                    pending = null;
                }
            }
        }
        finally
        {
            pending?.Dispose();
        }
        return [];
    }

    private PendingFile StartFile(string filePath)
    {
        try
        {
            return PendingFile.Create(filePath, _owner.Copies);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new WebFailure(WebResult.DataProcessingError, $"'{filePath}' is not a valid file path: {ex.Message}", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new WebFailure(WebResult.DataProcessingError, $"Cannot create a temp file beside '{filePath}': {ex.Message}", ex);
        }
    }

    private static void MoveIntoPlace(PendingFile pending, string filePath)
    {
        try
        {
            pending.PlaceReplacing(filePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new WebFailure(WebResult.DataProcessingError, $"Cannot replace '{filePath}': {ex.Message}", ex);
        }
    }

    /// <summary>The first outcome wins; the done flag is written last so a poller sees whole results.</summary>
    private void Complete(WebResult result, string? error, byte[] bytes)
    {
        if (Interlocked.Exchange(ref _completed, 1) != 0)
        {
            return;
        }
        _result = result;
        _error = error;
        _bytes = bytes;
        _done = true;
        _finished.TrySetResult();
        if (result != WebResult.Success)
        {
            var level = error == AbortedText ? LogLevel.Info : LogLevel.Warning;
            _owner.Log.Write(level, $"GET {Url}: {result}: {error}");
        }
    }
}
