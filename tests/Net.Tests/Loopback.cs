/*
 * Joins one GameTestServer and one VexboxClient for a test and keeps the client's events in a
 * list. Calls such as Login and Request send something, then pump the client until the list shows
 * the answer, so a test reads like sequential code. The list is not cleared, which is why waits
 * for a repeated event compare with a count taken before sending.
 */
using Orix.Net.Testing;

namespace Orix.Net.Tests;

// A test server and a client that records every event it is given.
internal sealed class Loopback : IDisposable
{
    public readonly GameTestServer Server;
    public readonly VexboxClient Client;
    public readonly List<NetEvent> Events = new();

    public Loopback(bool udp = false, IClock? clock = null)
    {
        Server = new GameTestServer(udp: udp);
        Client = new VexboxClient(clock);
        foreach (var kind in Enum.GetValues<NetEventKind>()) Client.AddEventListener(kind, Events.Add);
    }

    public NetEvent? Last(NetEventKind kind) => Events.LastOrDefault(e => e.Kind == kind);
    public int Count(NetEventKind kind) => Events.Count(e => e.Kind == kind);

    /// <summary>Pumps until <paramref name="done"/> holds; bounded in iterations, never a timed assertion.</summary>
    public void Pump(Func<bool> done, string what) => PumpUntil(Client, done, what);

    public static void PumpUntil(VexboxClient client, Func<bool> done, string what)
    {
        // At least 1 ms a round gives the wait some 20 seconds or more before it fails the test.
        for (int i = 0; i < 20000; i++)
        {
            client.ProcessEvents();
            if (done()) return;
            Thread.Sleep(1);
        }
        Assert.Fail("gave up waiting for " + what);
    }

    public void Connect()
    {
        Client.Connect("127.0.0.1", Server.Port);
        // A failed attempt ends the wait too, and the next line then reports its message.
        Pump(() => Count(NetEventKind.Connection) > 0, "the connection result");
        Assert.True(Last(NetEventKind.Connection)!.Success, Last(NetEventKind.Connection)!.ErrorMessage);
    }

    /// <summary>
    /// Connects first, so it must not follow Connect. It returns on a refusal as well as on
    /// success, leaving the test to check which came.
    /// </summary>
    public void Login(string zone = "demo", IVdoObject? data = null)
    {
        Connect();
        Client.SendLogin("", "", zone, data ?? new VdoObject());
        Pump(() => Count(NetEventKind.Login) + Count(NetEventKind.LoginError) > 0, "the login answer");
    }

    /// <summary>Round trip that the server always answers; everything it sent before has arrived afterwards.</summary>
    public void Barrier()
    {
        // Counted before sending, so an earlier logout does not end the wait.
        int before = Count(NetEventKind.Logout);
        Client.SendLogout();
        Pump(() => Count(NetEventKind.Logout) > before, "the logout answer");
    }

    public NetEvent Request(string cmd, IVdoObject p, bool udp = false)
    {
        int before = Count(NetEventKind.ExtensionResponse);
        Client.SendExtension(cmd, p, udp);
        Pump(() => Count(NetEventKind.ExtensionResponse) > before, "the answer to " + cmd);
        // Returns the newest response without matching it to cmd, so no other request should be
        // awaiting its answer.
        return Last(NetEventKind.ExtensionResponse)!;
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
    }
}
