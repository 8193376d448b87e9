namespace Orix.Engine.Tests.Support;

/// <summary>How a path misbehaves on the loopback server.</summary>
public enum LoopbackFault
{
    None,
    /// <summary>404 with the odd phrase "Nope" and an HTML body.</summary>
    NotFound,
    /// <summary>500 with the odd phrase "Oops" and an HTML body.</summary>
    ServerError,
    /// <summary>Announces the whole length, sends <c>cutAfter</c> bytes, closes.</summary>
    Cut,
    /// <summary>Answers a ranged GET with 200 and the whole body.</summary>
    IgnoreRange,
    /// <summary>Reads the request and never answers.</summary>
    Stall,
    /// <summary>Announces the whole length, sends <c>cutAfter</c> bytes, then holds the connection open.</summary>
    StallAfter,
    /// <summary>302 to <c>location</c>.</summary>
    Redirect,
    /// <summary>200 without a Content-Length: the body ends when the connection closes.</summary>
    NoLength,
}
