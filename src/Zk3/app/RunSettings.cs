/// <summary>
/// Where this run's servers are, as the host found them: the addresses game.json names, or those of
/// the loopback content and game servers the host started for the run. The scripts read them and
/// hand them over themselves (the asset manager's addresses, the connection's configure call); they
/// tell the host through <see cref="Ready"/> that their first real screen stands.
/// </summary>
public static class RunSettings
{
    static volatile bool s_ready;

    /// <summary>Root address of the content server, ending with "/"; empty when the run has none.</summary>
    public static string contentServer { get; private set; } = "";

    /// <summary>Host of the game server; empty when the run has none.</summary>
    public static string gameServerHost { get; private set; } = "";

    /// <summary>Port of the game server; 0 when the run has none.</summary>
    public static int gameServerPort { get; private set; }

    /// <summary>True when the servers are the host's own loopback ones.</summary>
    public static bool embedded { get; private set; }

    /// <summary>The screen the run was asked to open at once (`run --screen`); empty when none.</summary>
    public static string screen { get; private set; } = "";

    /// <summary>Set by the scripts' <see cref="Ready"/>; the screenshot mode counts its frames from it.</summary>
    public static bool isReady => s_ready;

    /// <summary>The scripts' signal that the game's first screen stands (logged once).</summary>
    public static void Ready()
    {
        if (s_ready) return;
        s_ready = true;
        Orix.Engine.EngineLog.Log("run: the game is ready");
    }

    /// <summary>Sets the run's addresses and the screen to open at once (host side); clears the ready signal.</summary>
    public static void Set(string? content, string? gameHost, int gamePort, bool isEmbedded, string? firstScreen = null)
    {
        if (gamePort is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(gamePort), gamePort, "a port is 0..65535");
        contentServer = content ?? "";
        gameServerHost = gameHost ?? "";
        gameServerPort = gamePort;
        embedded = isEmbedded;
        screen = firstScreen ?? "";
        s_ready = false;
    }

    /// <summary>No servers, no screen, not ready.</summary>
    public static void Reset() => Set("", "", 0, false);
}
