namespace Orix.Net;

public enum NetEventKind
{
    /// <summary>Result of a connect: "success", and "errorMessage" on failure.</summary>
    Connection,
    ConnectionRetry,
    ConnectionResume,
    /// <summary>"reason" (text) and "reasonCode" (<see cref="DisconnectReason"/> as int), "errorMessage" for protocol errors.</summary>
    ConnectionLost,
    /// <summary>"zone" and "data" (the server's container).</summary>
    Login,
    /// <summary>"errorCode" (short) and "errorMessage".</summary>
    LoginError,
    Logout,
    /// <summary>"cmd" and "params" (a container, never null).</summary>
    ExtensionResponse,
    /// <summary>"success", and "errorMessage" on failure.</summary>
    UdpInit,
}
