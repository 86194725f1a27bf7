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

    /// <summary>Sends the head and part of the body, then closes the connection in order, short of the length it announced.</summary>
    CloseMidBody,

    /// <summary>Reads the request and never answers.</summary>
    Hang,

    /// <summary>Sends the head and part of the body, then sends nothing more and holds the connection.</summary>
    HangMidBody,
}
