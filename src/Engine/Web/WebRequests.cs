using Engine.Diagnostics;
using Engine.IO;

namespace Engine.Web;

/// <summary>
/// Makes GET requests for http(s) addresses and for packaged assets (a path relative to
/// <see cref="AssetsPath"/>, an absolute path under it, or a file:// address under it).
/// </summary>
public sealed class WebRequests
{
    /// <param name="copies">Where file-mode requests record their temp files, so a start after a kill removes them.</param>
    public WebRequests(string assetsPath, EngineLog log, CopyJournal? copies = null)
    {
        ArgumentNullException.ThrowIfNull(assetsPath);
        ArgumentNullException.ThrowIfNull(log);
        AssetsPath = assetsPath;
        Log = log;
        Copies = copies;
        Addresses = new AddressResolver(assetsPath);
    }

    public string AssetsPath { get; }

    internal EngineLog Log { get; }

    internal CopyJournal? Copies { get; }

    internal AddressResolver Addresses { get; }

    /// <summary>A GET that keeps the whole body in memory, for <see cref="WebRequest.Text"/> and <see cref="WebRequest.Bytes"/>.</summary>
    /// <param name="url">The address.</param>
    /// <param name="maxBodyBytes">The longest body taken (<see cref="WebRequest.MaxBodyBytes"/>); null for no limit.</param>
    public WebRequest Get(string url, long? maxBodyBytes = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (maxBodyBytes is { } most)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(most, nameof(maxBodyBytes));
        }
        return new(this, url, null, maxBodyBytes);
    }

    /// <summary>
    /// A GET whose body streams into a temp file beside <paramref name="filePath"/>, which takes the old
    /// file's place only once the body is whole; on failure the old file stays as it was. The folder
    /// must exist.
    /// </summary>
    /// <param name="holdFile">
    /// Keep the file as written open after it is placed (<see cref="WebRequest.WrittenFile"/>) until the
    /// request is released, so what is made of it next is made of these bytes, whatever another
    /// writer puts at the path meanwhile.
    /// </param>
    public WebRequest GetToFile(string url, string filePath, bool holdFile = false)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        return new(this, url, filePath, holdFile: holdFile);
    }
}
