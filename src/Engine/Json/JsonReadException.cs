namespace Engine.Json;

/// <summary>The JSON text could not fill the record: empty, malformed, not an object, or a member of the wrong kind.</summary>
public sealed class JsonReadException : Exception
{
    public JsonReadException(string message)
        : base(message)
    {
    }

    public JsonReadException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
