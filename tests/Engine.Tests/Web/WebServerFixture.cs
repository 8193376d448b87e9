/*
 * Holds one loopback server, sets up a body or a fault for each path the tests ask for, and shares
 * the Content bytes so that a download can be compared with what was served.
 */
using Orix.Engine.Tests.Support;

namespace Orix.Engine.Tests.Web;

/// <summary>One loopback server with every route the web tests use.</summary>
public sealed class WebServerFixture : IDisposable
{
    public const int Length = 5000;
    public const int CutAt = 1000;

    public static readonly byte[] Content = Pattern(Length);

    public readonly LoopbackHttpServer server = new();

    public WebServerFixture()
    {
        server.Serve("/file.bin", Content);
        server.Serve("/empty", []);
        server.Serve("/big.bin", Pattern(3 << 20));
        server.Fault("/missing", LoopbackFault.NotFound);
        server.Fault("/broken", LoopbackFault.ServerError);
        server.Fault("/cut", LoopbackFault.Cut, Content, CutAt);
        server.Fault("/half", LoopbackFault.StallAfter, Content, CutAt);
        server.Fault("/norange", LoopbackFault.IgnoreRange, Content);
        server.Fault("/stall", LoopbackFault.Stall);
        server.Fault("/moved", LoopbackFault.Redirect, location: server.Url("/file.bin"));
        server.Fault("/unsized", LoopbackFault.NoLength, Content);
    }

    /// <summary>
    /// Full addresses pass unchanged, so tests can mix them with server paths.
    /// </summary>
    public string Url(string path) => path.Contains("://") ? path : server.Url(path);

    public static byte[] Pattern(int n)
    {
        var b = new byte[n];
        // The pattern repeats after 251 bytes, so a wrong offset shows: byte 1000, where CutAt
        // falls, is 223, while byte 0 is 0.
        for (int i = 0; i < n; i++) b[i] = (byte)(i * 7 % 251);
        return b;
    }

    public void Dispose() => server.Dispose();
}
