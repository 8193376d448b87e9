using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Orix.Net;

// A send that takes what the socket's buffer has room for and returns at once, on a socket left in
// blocking mode for its reader. Where the platform has no such per-call flag, senders queue instead.
internal static class NonBlockingSend
{
    private const int DontWait = 0x40, NoSignal = 0x4000;
    private const int WouldBlock = 11;

    public static readonly bool Supported = OperatingSystem.IsLinux() || OperatingSystem.IsAndroid();

    /// <summary>Bytes the socket took, 0 when its buffer is full, -1 on an error (left for the writer to meet).</summary>
    public static unsafe int Send(Socket socket, ReadOnlySpan<byte> bytes)
    {
        nint n;
        fixed (byte* p = bytes) n = send(socket.SafeHandle, p, bytes.Length, DontWait | NoSignal);
        if (n >= 0) return (int)n;
        return Marshal.GetLastPInvokeError() == WouldBlock ? 0 : -1;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe nint send(SafeSocketHandle socket, byte* buffer, nint length, int flags);
}
