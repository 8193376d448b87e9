public abstract partial class Server
{
    public enum Status
    {
        Stop = 0,
        ReadyToConnect = 1,
        Connecting = 2,
        ConnectFailed = 3,
        Login = 4,
        Logined = 5,
        LoginFailed = 6,
    }

    /// <summary>Why the server ended a logged-in connection; only these are reported to the game.</summary>
    public enum DisconnectReason
    {
        None = 0,
        Kick = 1,
        Ban = 2,
        Manual = 3,
    }
}
