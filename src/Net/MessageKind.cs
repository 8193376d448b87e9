namespace Orix.Net;

/// <summary>What a message is: the value under "k" of every frame's container; its body is under "b".</summary>
public enum MessageKind : byte
{
    Hello = 1,
    HelloAck = 2,
    Login = 3,
    LoginOk = 4,
    LoginError = 5,
    Logout = 6,
    LogoutOk = 7,
    Extension = 8,
    ExtensionResponse = 9,
    Bye = 10,
    UdpHello = 11,
    UdpHelloAck = 12,
}
