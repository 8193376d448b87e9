using System.Globalization;
using Orix.Engine;
using Orix.Net;
using Orix.Net.Testing;

namespace Orix.Tools;

/// <summary>
/// A game folder started as `orix run` starts it: packed when its inputs changed, its packaged
/// resources mounted and its folders set; unless game.json names them, a loopback content server on
/// the packed server folder and a loopback game server, both on free 127.0.0.1 ports. The addresses
/// go into <see cref="RunSettings"/>, where the scripts read them. Disposing stops the servers.
/// </summary>
public sealed class LocalGameRun : IDisposable
{
    /// <summary>The loopback game server's greeting command (see <see cref="DemoGameServer"/> for the others).</summary>
    public const string HelloCommand = DemoGameServer.HelloCommand;

    LocalGameRun(PackResult pack, GameConfig config, ContentServer? content, DemoGameServer? game)
    {
        this.pack = pack;
        this.config = config;
        contentServer = content;
        demoServer = game;
    }

    public PackResult pack { get; }
    public GameConfig config { get; }

    /// <summary>The loopback content server; none when game.json names one.</summary>
    public ContentServer? contentServer { get; }

    /// <summary>The loopback game server now running (after a restart, the new one); none when game.json names one.</summary>
    public GameTestServer? gameServer => demoServer?.server;

    /// <summary>The loopback game server's demo side: its lobby, its pushes, its stop and start; none when game.json names one.</summary>
    public DemoGameServer? demoServer { get; }

    /// <summary>Closes every player's connection to the loopback game server without a goodbye; returns how many.</summary>
    public int DropGameSessions() => LoopbackGame().DropAll();

    /// <summary>Stops the loopback game server: its players dropped, its port closed.</summary>
    public void StopGameServer() => LoopbackGame().Stop();

    /// <summary>Starts the loopback game server again on the same port, answering as at the start.</summary>
    public void StartGameServer() => LoopbackGame().Start();

    public bool gameServerRunning => demoServer?.isRunning ?? false;

    DemoGameServer LoopbackGame() =>
        demoServer ?? throw new InvalidOperationException($"the game server is named in {GameConfig.FileName}: only a loopback one can be dropped, stopped or started");

    /// <summary>
    /// Packs and mounts <paramref name="gameFolder"/> into <paramref name="outFolder"/>, starts the
    /// servers game.json does not name and sets the run's settings. <paramref name="userFolder"/> is
    /// the per-user data root (none: the platform's); <paramref name="screen"/> the screen the scripts
    /// open at once (none: their first screen). Errors name the folder, file and key.
    /// </summary>
    public static LocalGameRun Start(string gameFolder, string outFolder, string? userFolder = null, TextWriter? log = null,
        ContentServerFaults? faults = null, string? screen = null)
    {
        log ??= TextWriter.Null;
        string folder = Path.GetFullPath(gameFolder);
        ContentPacker.CheckGameFolder(folder);
        if (!File.Exists(Path.Combine(folder, "lua", "entry.lua")))
            throw new FileNotFoundException($"game folder '{folder}' has no lua/entry.lua (the first script)");

        var pack = ContentPacker.Pack(folder, outFolder, log, onlyWhenChanged: true);
        var config = GameConfig.Load(Path.Combine(pack.outFolder, GameConfig.FileName));
        GameConfig.current = config;
        // the design size is what canvas scalers and toolkit roots are made for, unless a game says otherwise
        Orix.Engine.Canvas.CanvasScaler.defaultReferenceResolution = new Vector2(config.design.width, config.design.height);
        Orix.Engine.Toolkit.UIRoot.defaultManualWidth = config.design.width;
        Orix.Engine.Toolkit.UIRoot.defaultManualHeight = config.design.height;
        Application.Configure(config.name, userFolder, pack.appFolder);
        PackagedResources.UnmountAll();
        if (!PackagedResources.Mount(pack.resourcesFile)) throw new InvalidDataException($"{pack.resourcesFile}: the packaged resources could not be mounted");

        ContentServer? content = null;
        DemoGameServer? game = null;
        try
        {
            string contentUrl = config.contentServer;
            if (contentUrl.Length == 0)
            {
                // its port is open now; the web server behind it comes up while the game starts
                content = ContentServer.Start(pack.serverFolder, 0, faults);
                contentUrl = content.rootUrl;
                log.WriteLine($"run: content server {contentUrl} (loopback, serving {pack.serverFolder})");
                var writer = log;
                content.ready.ContinueWith(t => writer.WriteLine($"run: the content server did not start: {t.Exception!.GetBaseException().Message}"),
                    CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }
            else log.WriteLine($"run: content server {contentUrl} (from {GameConfig.FileName})");

            string host;
            int port;
            if (config.gameServer is { } named)
            {
                (host, port) = (named.host, named.port);
                log.WriteLine($"run: game server {host}:{port.ToString(CultureInfo.InvariantCulture)} (from {GameConfig.FileName})");
            }
            else
            {
                var gameLog = log;
                game = new DemoGameServer(config.name, config.appVersion, log: line => gameLog.WriteLine("run: game server: " + line));
                (host, port) = ("127.0.0.1", game.Port);
                log.WriteLine($"run: game server {host}:{port.ToString(CultureInfo.InvariantCulture)} (loopback)");
            }
            RunSettings.Set(contentUrl, host, port, content != null || game != null, screen);
        }
        catch
        {
            game?.Dispose();
            content?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
        return new LocalGameRun(pack, config, content, game);
    }

    public void Dispose()
    {
        RunSettings.Reset();
        try { demoServer?.Dispose(); }
        finally { contentServer?.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }
}
