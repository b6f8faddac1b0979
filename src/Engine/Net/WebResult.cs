namespace Electoral.Engine;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>Not sent yet, or the transfer is still running.</summary>
    InProgress,

    /// <summary>The server answered with a success status and the whole reply body was read.</summary>
    Success,

    /// <summary>No usable answer: refused connection, failed name lookup, TLS failure, time-out, lost connection.</summary>
    ConnectionError,

    /// <summary>The server answered with an HTTP error status.</summary>
    ProtocolError,

    /// <summary>The server answered with a success status but the reply body could not be read.</summary>
    DataProcessingError,
}
