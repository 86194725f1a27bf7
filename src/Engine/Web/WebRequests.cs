using Engine.Core;

namespace Engine.Web;

/// <summary>Makes GET requests for http(s) addresses and packaged assets. (Placeholder until the web layer lands.)</summary>
public sealed class WebRequests(string assetsPath, EngineLog log)
{
    public string AssetsPath { get; } = assetsPath;

    internal EngineLog Log { get; } = log;

    public WebRequest Get(string url) => new(this, url, null);

    /// <summary>A GET whose body streams into <paramref name="filePath"/>, replaced only once the body is whole.</summary>
    public WebRequest GetToFile(string url, string filePath) => new(this, url, filePath);
}
