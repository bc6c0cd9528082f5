namespace Glimmerday.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,
    /// <summary>Refused, unreachable, unresolvable, timed out, aborted, or cut off mid-body.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with status 400 or above; the body is still available.</summary>
    ProtocolError = 3,
    /// <summary>The answer arrived but could not be decoded or stored.</summary>
    DataProcessingError = 4,
}
