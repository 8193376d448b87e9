namespace Orix.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>A 2xx answer arrived in full and the download handler took it.</summary>
    Success,

    /// <summary>No complete answer: refused or cut connection, timeout, abort, bad address.</summary>
    ConnectionError,

    /// <summary>The server answered with a status outside 2xx.</summary>
    ProtocolError,

    /// <summary>The answer arrived but the download handler could not store or decode it.</summary>
    DataProcessingError,
}
