using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ModInstaller.Tests.Ads;

/// <summary>
/// A plain HTTP/1.1 server on 127.0.0.1 that answers every GET with one status and body. It can hold
/// its answers until released, and notices a client that hangs up while it waits.
/// </summary>
internal sealed class ConfigServer : IAsyncDisposable
{
    /// <summary>A guard against a hang, not a wait for time to pass.</summary>
    public static readonly TimeSpan Guard = TimeSpan.FromSeconds(15);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _accepting;
    private int _requests;

    public ConfigServer(int status, string body, bool hold = false)
    {
        Status = status;
        Body = body;
        if (!hold)
        {
            _released.TrySetResult();
        }
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public int Status { get; set; }

    public string Body { get; set; }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/profile";

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Completes when a request has come in.</summary>
    public TaskCompletionSource RequestArrived { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when a client closed its connection while its answer was held.</summary>
    public TaskCompletionSource ClientHungUp { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when an answer was written whole.</summary>
    public TaskCompletionSource Answered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Lets held answers go.</summary>
    public void Release() => _released.TrySetResult();

    public async ValueTask DisposeAsync()
    {
        _released.TrySetResult();
        _stop.Cancel();
        _listener.Stop();
        try
        {
            await _accepting.ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadHeadAsync(stream).ConfigureAwait(false);
                Interlocked.Increment(ref _requests);
                RequestArrived.TrySetResult();
                var hangUp = WaitForHangUpAsync(stream);
                if (await Task.WhenAny(_released.Task, hangUp).ConfigureAwait(false) == hangUp)
                {
                    ClientHungUp.TrySetResult();
                    return;
                }
                var body = Encoding.UTF8.GetBytes(Body);
                var reason = Status switch { 200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };
                var head = $"HTTP/1.1 {Status} {reason}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token).ConfigureAwait(false);
                await stream.WriteAsync(body, _stop.Token).ConfigureAwait(false);
                await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
                Answered.TrySetResult();
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task ReadHeadAsync(NetworkStream stream)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (seen.Count < 4 || !(seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, _stop.Token).ConfigureAwait(false) == 0)
            {
                throw new IOException("The client closed the connection before its request was whole.");
            }
            seen.Add(one[0]);
        }
    }

    /// <summary>A GET sends nothing after its head, so a read that ends means the client closed.</summary>
    private async Task WaitForHangUpAsync(NetworkStream stream)
    {
        var one = new byte[1];
        try
        {
            while (await stream.ReadAsync(one, _stop.Token).ConfigureAwait(false) > 0)
            {
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }
}
