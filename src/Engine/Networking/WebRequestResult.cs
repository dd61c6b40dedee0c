namespace Engine.Networking;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>The server answered with a 2xx status and the whole body arrived.</summary>
    Success,

    /// <summary>No answer: the address could not be reached, or the connection broke before the body was complete.</summary>
    ConnectionError,

    /// <summary>The server answered with a status outside 2xx; the body and headers are still there.</summary>
    ProtocolError,

    /// <summary>The answer was refused on our side: it was larger than the request's size cap.</summary>
    DataProcessingError,

    /// <summary>The exchange took longer than the request's time-out and was abandoned.</summary>
    TimedOut,

    /// <summary>The caller aborted the exchange.</summary>
    Aborted,
}
