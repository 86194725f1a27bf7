namespace Engine.Web;

/// <summary>An opened response body: the stream to read, its announced length, and what to close with it.</summary>
internal sealed class WebBody(Stream content, long? length, bool lengthIsExact, IDisposable? owner) : IDisposable
{
    public Stream Content { get; } = content;

    /// <summary>The length the source announced, if any.</summary>
    public long? Length { get; } = length;

    /// <summary>True when <see cref="Length"/> is the real size (a local file), so a buffer of that size is safe to take up front.</summary>
    public bool LengthIsExact { get; } = lengthIsExact;

    public void Dispose()
    {
        Content.Dispose();
        owner?.Dispose();
    }
}
