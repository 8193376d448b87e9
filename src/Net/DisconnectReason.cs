namespace Orix.Net;

/// <summary>Why a connection ended. The codes of kick, ban and manual are fixed; the framework keys on them.</summary>
public enum DisconnectReason
{
    Unknown = 0,
    Kick = 1,
    Ban = 2,
    Manual = 3,
    Idle = 4,
    ProtocolError = 5,
}
