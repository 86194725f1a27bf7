using Engine.Core;

namespace Engine.Web;

/// <summary>One GET request. (Placeholder until the web layer lands.)</summary>
public sealed class WebRequest : IEngineOperation, IDisposable
{
    internal WebRequest(WebRequests owner, string url, string? filePath)
    {
        _ = owner;
        Url = url;
        FilePath = filePath;
    }

    public string Url { get; }

    public string? FilePath { get; }

    public bool IsDone { get; private set; }

    public WebResult Result { get; private set; } = WebResult.InProgress;

    public long ResponseCode { get; private set; }

    public string? Error { get; private set; }

    public string Text => throw new NotImplementedException();

    public byte[] Bytes => throw new NotImplementedException();

    /// <summary>Starts the transfer; yield the result in a task or poll its <see cref="IsDone"/>.</summary>
    public IEngineOperation Send() => throw new NotImplementedException();

    public void Dispose()
    {
    }
}
