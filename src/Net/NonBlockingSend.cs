using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Orix.Net;

// A send that takes what the socket's buffer has room for and returns at once, on a socket left in
// blocking mode for its reader, and a look at whether a receive would block. Where the platform has no
// such per-call flag, senders queue instead, and readers do not look first.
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

    private const short PollIn = 0x1;

    /// <summary>
    /// True when a receive would not block: bytes, the end of the stream or an error wait. It looks without
    /// taking the socket's lock (a receive would take it), so looking often does not hold up the sender.
    /// </summary>
    public static unsafe bool HasInput(Socket socket)
    {
        bool added = false;
        var handle = socket.SafeHandle;
        try
        {
            handle.DangerousAddRef(ref added);
            var fd = new PollFd { Fd = (int)handle.DangerousGetHandle(), Events = PollIn };
            return poll(&fd, 1, 0) != 0;
        }
        finally { if (added) handle.DangerousRelease(); }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport("libc")]
    private static extern unsafe int poll(PollFd* fds, nuint count, int timeout);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe nint send(SafeSocketHandle socket, byte* buffer, nint length, int flags);
}
