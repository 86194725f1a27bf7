namespace Faults.Tests.Remote;

/// <summary>How the configuration server misbehaves.</summary>
public enum ServerFault
{
    /// <summary>No server: the port refuses the connection.</summary>
    Refused,

    /// <summary>Answers with the status and body given.</summary>
    Answer,

    /// <summary>Sends the head and part of the body, then resets the connection.</summary>
    ResetMidBody,

    /// <summary>Reads the request and never answers.</summary>
    Hang,
}
