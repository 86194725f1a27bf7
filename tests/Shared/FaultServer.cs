using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>
/// A bare HTTP/1.1 server on raw TCP, on 127.0.0.1 and a port of its own, that misbehaves as told:
/// the breakages a well-behaved server (<see cref="TestHttpServer"/>) cannot produce, and the answers
/// past the app's bounds (redirect chains among them) that the fault tables list beside them. It
/// records the requests it gets, the body bytes it got out, and notices when a client closes a
/// connection it holds open or streams to.
/// </summary>
public sealed class FaultServer : IAsyncDisposable
{
    private readonly TcpListener? _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting = Task.CompletedTask;
    private readonly int _port;
    private int _requests;
    private long _bodyBytesSent;

    /// <param name="fault">How to misbehave.</param>
    /// <param name="status">The status of the final answer.</param>
    /// <param name="body">The final answer's body.</param>
    /// <param name="redirects">For <see cref="ServerFault.Redirect"/>: how many redirects lead to the answer.</param>
    /// <param name="redirectTo">For <see cref="ServerFault.Redirect"/>: where the first redirect points instead.</param>
    public FaultServer(ServerFault fault, int status = 200, byte[]? body = null, int redirects = 0, string? redirectTo = null)
    {
        Fault = fault;
        Status = status;
        Body = body ?? [];
        Redirects = redirects;
        RedirectTo = redirectTo;
        if (fault == ServerFault.Refused)
        {
            _port = ClosedPort();
            return;
        }
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = AcceptAsync(_listener);
    }

    public ServerFault Fault { get; }

    public int Status { get; }

    public byte[] Body { get; }

    public int Redirects { get; }

    public string? RedirectTo { get; }

    /// <summary>Body bytes written to clients so far (what the socket took, not what the client read).</summary>
    public long BodyBytesSent => Interlocked.Read(ref _bodyBytesSent);

    public string Url => $"http://127.0.0.1:{_port}/profile";

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Completes when a request has been read whole.</summary>
    public TaskCompletionSource RequestArrived { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the client closed a connection the server was holding open without an answer.</summary>
    public TaskCompletionSource ClientClosed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>A loopback port that was free a moment ago and that nothing listens on: a connection to it is refused.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener?.Stop();
        try
        {
            await _accepting.ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        _stop.Dispose();
    }

    private async Task AcceptAsync(TcpListener listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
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
                var path = await ReadHeadAsync(stream).ConfigureAwait(false);
                Interlocked.Increment(ref _requests);
                RequestArrived.TrySetResult();
                switch (Fault)
                {
                    case ServerFault.Redirect:
                        var hop = path.StartsWith("/hop/", StringComparison.Ordinal) ? int.Parse(path[5..], System.Globalization.CultureInfo.InvariantCulture) : 0;
                        if (hop < Redirects || (hop == 0 && RedirectTo is not null))
                        {
                            var location = hop == 0 && RedirectTo is not null ? RedirectTo : $"/hop/{hop + 1}";
                            await WriteAsync(stream, $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n").ConfigureAwait(false);
                            break;
                        }
                        await WriteAsync(stream, Head(Status, Body.Length)).ConfigureAwait(false);
                        await stream.WriteAsync(Body, _stop.Token).ConfigureAwait(false);
                        break;
                    case ServerFault.EndlessChunked:
                    case ServerFault.Trickle:
                        await StreamChunksAsync(stream).ConfigureAwait(false);
                        break;
                    case ServerFault.Answer:
                        await WriteAsync(stream, Head(Status, Body.Length)).ConfigureAwait(false);
                        await stream.WriteAsync(Body, _stop.Token).ConfigureAwait(false);
                        break;
                    case ServerFault.ResetMidBody:
                        await WriteAsync(stream, Head(Status, Body.Length)).ConfigureAwait(false);
                        await stream.WriteAsync(Body.AsMemory(0, Body.Length / 3), _stop.Token).ConfigureAwait(false);
                        await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
                        // Close with RST instead of FIN: the client sees a reset, not an early end.
                        client.LingerState = new LingerOption(true, 0);
                        client.Client.Close();
                        break;
                    case ServerFault.ResetMidChunks:
                        await WriteAsync(stream, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n").ConfigureAwait(false);
                        await WriteChunkAsync(stream, Body[..(Body.Length / 3)]).ConfigureAwait(false);
                        client.LingerState = new LingerOption(true, 0);
                        client.Client.Close();
                        break;
                    case ServerFault.CloseMidBody:
                        await WriteAsync(stream, Head(Status, Body.Length)).ConfigureAwait(false);
                        await stream.WriteAsync(Body.AsMemory(0, Body.Length / 3), _stop.Token).ConfigureAwait(false);
                        client.Client.Shutdown(SocketShutdown.Send);
                        break;
                    case ServerFault.Hang:
                    case ServerFault.HangMidBody:
                        if (Fault == ServerFault.HangMidBody)
                        {
                            await WriteAsync(stream, Head(Status, Body.Length)).ConfigureAwait(false);
                            await stream.WriteAsync(Body.AsMemory(0, Body.Length / 3), _stop.Token).ConfigureAwait(false);
                            await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
                        }
                        // Hold the connection; a read returns only when the client goes away.
                        var buffer = new byte[256];
                        while (await stream.ReadAsync(buffer, _stop.Token).ConfigureAwait(false) > 0)
                        {
                        }
                        ClientClosed.TrySetResult();
                        break;
                }
            }
            catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
                if (Fault is ServerFault.Hang or ServerFault.HangMidBody && !_stop.IsCancellationRequested)
                {
                    ClientClosed.TrySetResult();
                }
            }
        }
    }

    /// <summary>
    /// A chunked body that never ends: the document's start, then white space, at full speed or a few
    /// bytes at a time. Returns once the client has gone away.
    /// </summary>
    private async Task StreamChunksAsync(NetworkStream stream)
    {
        await WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n").ConfigureAwait(false);
        var trickle = Fault == ServerFault.Trickle;
        var filler = new byte[trickle ? 16 : 16 * 1024];
        Array.Fill(filler, (byte)' ');
        await WriteChunkAsync(stream, Body).ConfigureAwait(false);
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                await WriteChunkAsync(stream, filler).ConfigureAwait(false);
                if (trickle)
                {
                    await Task.Delay(10, _stop.Token).ConfigureAwait(false);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException && !_stop.IsCancellationRequested)
        {
            ClientClosed.TrySetResult();
        }
    }

    private async Task WriteChunkAsync(NetworkStream stream, byte[] data)
    {
        if (data.Length == 0)
        {
            return;
        }
        await WriteAsync(stream, $"{data.Length:x}\r\n").ConfigureAwait(false);
        await stream.WriteAsync(data, _stop.Token).ConfigureAwait(false);
        await WriteAsync(stream, "\r\n").ConfigureAwait(false);
        await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
        Interlocked.Add(ref _bodyBytesSent, data.Length);
    }

    /// <returns>The request's path.</returns>
    private async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, _stop.Token).ConfigureAwait(false) == 0)
            {
                throw new IOException("the client closed before its request was whole");
            }
            head.Add(one[0]);
        }
        var requestLine = Encoding.ASCII.GetString([.. head]).Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "/";
    }

    private static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    private static string Head(int status, int length) =>
        $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Fault")}\r\nContent-Type: application/json\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";

    private Task WriteAsync(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token).AsTask();
}
