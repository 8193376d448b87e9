/*
 * Maps disconnect reasons to short texts and back through the same constants, so a defined reason
 * survives the round trip.
 */
namespace Orix.Net;

/// <summary>The reason texts carried by a goodbye message and by the connection-lost event.</summary>
public static class DisconnectReasons
{
    public const string Kick = "kick";
    public const string Ban = "ban";
    public const string Manual = "manual";
    public const string Idle = "idle";
    public const string ProtocolError = "protocol";
    public const string Unknown = "unknown";

    /// <summary>
    /// A value outside the enum, such as 9, becomes "unknown" instead of throwing.
    /// </summary>
    public static string ToText(DisconnectReason reason) => reason switch
    {
        DisconnectReason.Kick => Kick,
        DisconnectReason.Ban => Ban,
        DisconnectReason.Manual => Manual,
        DisconnectReason.Idle => Idle,
        DisconnectReason.ProtocolError => ProtocolError,
        _ => Unknown,
    };

    /// <summary>
    /// Matching is exact and case-sensitive: "kick" gives Kick, while "Kick", null and unfamiliar
    /// texts give Unknown.
    /// </summary>
    public static DisconnectReason FromText(string? text) => text switch
    {
        Kick => DisconnectReason.Kick,
        Ban => DisconnectReason.Ban,
        Manual => DisconnectReason.Manual,
        Idle => DisconnectReason.Idle,
        ProtocolError => DisconnectReason.ProtocolError,
        _ => DisconnectReason.Unknown,
    };
}
