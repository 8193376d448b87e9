using System.Reflection;
using Orix.Net;

namespace Pelnor.Zk3.Tests.Net;

/// <summary>
/// The client package's retry and resume events, which the loopback package never raises by itself,
/// handed to the connection as the package would queue them.
/// </summary>
public class PackageEventTests
{
    static readonly MethodInfo s_enqueue = typeof(VexboxClient).GetMethod("Enqueue", BindingFlags.Instance | BindingFlags.NonPublic)!;

    static void Raise(NetHarness h, NetEventKind kind) => s_enqueue.Invoke(h.Conn.Client, new object[] { new NetEvent(kind) });

    [Fact]
    public void A_resumed_session_logs_in_again_and_a_retry_only_logs()
    {
        using var h = new NetHarness();
        h.LoggedIn();
        h.Conn.debugTag = "net";

        Raise(h, NetEventKind.ConnectionRetry);
        NetHarness.Frame();
        Assert.Contains("net:connection retry!", h.AllLines());
        Assert.Equal(Server.Status.Logined, h.Conn.Stat);

        Raise(h, NetEventKind.ConnectionResume);
        h.Until(() => h.Conn.Logins.Count == 2, "the login after the resume");
        Assert.Contains("net: connection resume!", h.AllLines());
        Assert.Equal(Server.Status.Logined, h.Conn.Stat);
    }
}
