namespace Orix.Net;

/// <summary>Bytes from a peer that break the wire format. Closes only the connection they came on.</summary>
public sealed class ProtocolException : Exception
{
    public ProtocolException(string message) : base(message) { }
    public ProtocolException(string message, Exception inner) : base(message, inner) { }
}
