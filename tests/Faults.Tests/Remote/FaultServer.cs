using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Faults.Tests.Remote;

/// <summary>
/// A bare HTTP/1.1 server on 127.0.0.1, on a port of its own, that misbehaves as told. It records the
/// requests it gets and notices when a client closes a connection it holds open.
/// </summary>
public sealed class FaultServer : IAsyncDisposable
{
    private readonly TcpListener? _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting = Task.CompletedTask;
    private readonly int _port;
    private int _requests;

    public FaultServer(ServerFault fault, int status = 200, byte[]? body = null)
    {
        Fault = fault;
        Status = status;
        Body = body ?? [];
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        if (fault == ServerFault.Refused)
        {
            // The port was ours a moment ago and nothing listens there now.
            _listener.Stop();
            _listener = null;
            return;
        }
        _accepting = AcceptAsync(_listener);
    }

    public ServerFault Fault { get; }

    public int Status { get; }

    public byte[] Body { get; }

    public string Url => $"http://127.0.0.1:{_port}/profile";

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Completes when a request has been read whole.</summary>
    public TaskCompletionSource RequestArrived { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the client closed a connection the server was holding open without an answer.</summary>
    public TaskCompletionSource ClientClosed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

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
                await ReadHeadAsync(stream).ConfigureAwait(false);
                Interlocked.Increment(ref _requests);
                RequestArrived.TrySetResult();
                switch (Fault)
                {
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

    private async Task ReadHeadAsync(NetworkStream stream)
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
    }

    private static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    private static string Head(int status, int length) =>
        $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Fault")}\r\nContent-Type: application/json\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";

    private Task WriteAsync(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token).AsTask();
}
