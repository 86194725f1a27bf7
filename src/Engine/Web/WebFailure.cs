namespace Engine.Web;

/// <summary>Ends a transfer with a classified result; its message becomes the request's error text.</summary>
internal sealed class WebFailure(WebResult kind, string message, Exception? inner = null) : Exception(message, inner)
{
    public WebResult Kind { get; } = kind;
}
