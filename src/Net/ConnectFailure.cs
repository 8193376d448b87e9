using System.Net.Sockets;

namespace Orix.Net;

/// <summary>Why a connection attempt failed, as far as the socket tells.</summary>
public enum ConnectFailure
{
    /// <summary>Any other failure (the message says which).</summary>
    Other = 0,
    /// <summary>The host answered, but nothing listens on the port.</summary>
    Refused = 1,
    /// <summary>The host could not be found or reached.</summary>
    Unreachable = 2,
    /// <summary>No answer in time.</summary>
    TimedOut = 3,
}

public static class ConnectFailures
{
    public static ConnectFailure Of(Exception e) => e is SocketException s ? Of(s.SocketErrorCode) : ConnectFailure.Other;

    public static ConnectFailure Of(SocketError error) => error switch
    {
        SocketError.ConnectionRefused => ConnectFailure.Refused,
        SocketError.HostNotFound or SocketError.HostUnreachable or SocketError.NetworkUnreachable
            or SocketError.NetworkDown or SocketError.NoData or SocketError.TryAgain or SocketError.AddressNotAvailable => ConnectFailure.Unreachable,
        SocketError.TimedOut => ConnectFailure.TimedOut,
        _ => ConnectFailure.Other,
    };
}
