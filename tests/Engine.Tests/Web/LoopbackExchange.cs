using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>One request seen by <see cref="LoopbackServer"/>, and the means to answer it in any broken way.</summary>
public sealed class LoopbackExchange(Socket socket, Stream stream, string path, CancellationToken stopping)
{
    public string Path { get; } = path;

    public Stream Stream { get; } = stream;

    public CancellationToken Stopping { get; } = stopping;

    public Task WriteAsync(string text) => WriteAsync(Encoding.UTF8.GetBytes(text));

    public async Task WriteAsync(byte[] bytes)
    {
        await Stream.WriteAsync(bytes, Stopping);
        await Stream.FlushAsync(Stopping);
    }

    public Task HeadAsync(int status, string reason, long? contentLength, string extra = "") =>
        WriteAsync($"HTTP/1.1 {status} {reason}\r\nConnection: close\r\n"
            + (contentLength is { } n ? $"Content-Length: {n}\r\n" : "")
            + extra + "\r\n");

    public async Task RespondAsync(int status, string reason, byte[] body)
    {
        await HeadAsync(status, reason, body.Length);
        await WriteAsync(body);
    }

    /// <summary>Closes with a TCP reset rather than an orderly end.</summary>
    public void Reset()
    {
        socket.LingerState = new LingerOption(true, 0);
        socket.Close();
    }

    /// <summary>Holds the connection open, answering nothing, until the server stops.</summary>
    public Task StallAsync() => Task.Delay(Timeout.Infinite, Stopping).ContinueWith(_ => { }, TaskScheduler.Default);
}
