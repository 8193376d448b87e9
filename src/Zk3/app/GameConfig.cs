using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// A game's "game.json": read by the content tool and by the runtime, so the codec stride and the
/// server addresses cannot drift apart between the packed data and the code that reads it.
/// </summary>
public sealed class GameConfig
{
    public const string FileName = "game.json";
    public const int DefaultStride = 7;

    public sealed class Size
    {
        public int width { get; set; } = 1280;
        public int height { get; set; } = 720;
    }

    public sealed class Server
    {
        public string host { get; set; } = "127.0.0.1";
        public int port { get; set; }
    }

    public sealed class LogSettings
    {
        /// <summary>"log", "warning" or "error": the lowest level written.</summary>
        public string level { get; set; } = "log";
        /// <summary>Keep a log file in the data folder.</summary>
        public bool record { get; set; } = true;
    }

    public sealed class DataSettings
    {
        /// <summary>The language whose words are packed as the base set.</summary>
        public string language { get; set; } = "en";
        /// <summary>The sub set selected at start when none is selected yet.</summary>
        public string preferredSub { get; set; } = "";
        /// <summary>Languages whose words are only on the content server, fetched when the game selects them.</summary>
        public string[] servedLanguages { get; set; } = [];
    }

    public sealed class LuaSettings
    {
        /// <summary>The main Lua state's memory ceiling in MiB: a script that takes the state past it gets a "not enough memory" error.</summary>
        public int memoryMiB { get; set; } = 1024;
        /// <summary>Seconds one call into the scripts may hold the main thread before a warning logs where it is.</summary>
        public double stuckSeconds { get; set; } = 5;
    }

    public string name { get; set; } = "";
    /// <summary>Version of the packed asset set: every bundle's trailer and record carry it.</summary>
    public int version { get; set; } = 1;
    public string appVersion { get; set; } = "0.0.0";
    public Size design { get; set; } = new();
    /// <summary>The sparse scrambler's stride for stored scripts and data files (the scripts' EN_SKIP).</summary>
    public int codecStride { get; set; } = DefaultStride;
    /// <summary>Root address of a content server; empty: `orix run` serves the packed folder itself.</summary>
    public string contentServer { get; set; } = "";
    /// <summary>A game server; none: `orix run` starts a loopback one.</summary>
    public Server? gameServer { get; set; }
    /// <summary>Assets whose bundles also go into the packaged resources (the rest are downloaded).</summary>
    public string[] packaged { get; set; } = [];
    public LogSettings log { get; set; } = new();
    public DataSettings data { get; set; } = new();
    public LuaSettings lua { get; set; } = new();

    static GameConfig? s_current;

    /// <summary>
    /// The running game's settings; defaults until the host loads its game.json. Setting it makes
    /// "appVersion" the application's version (what the device bridge and the server payload read).
    /// </summary>
    public static GameConfig current
    {
        get => s_current ??= new GameConfig { name = "game" };
        set
        {
            s_current = value ?? throw new ArgumentNullException(nameof(value));
            Orix.Engine.Application.version = value.appVersion;
        }
    }

    /// <summary>The stride as the scripts see it.</summary>
    public static int EN_SKIP => current.codecStride;

    /// <summary>Reads and checks a game.json; the message of a refusal names the file and the key.</summary>
    public static GameConfig Load(string path)
    {
        GameConfig? c;
        try { c = JsonSerializer.Deserialize(File.ReadAllText(path), GameConfigJson.Default.GameConfig); }
        catch (JsonException e) { throw new InvalidDataException($"{path}: {e.Message}", e); }
        if (c == null) throw new InvalidDataException($"{path}: expected an object");
        var problem = c.Check();
        if (problem != null) throw new InvalidDataException($"{path}: {problem}");
        return c;
    }

    public string ToJson() => JsonSerializer.Serialize(this, GameConfigJson.Default.GameConfig);

    string? Check()
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name is "." or "..")
            return "\"name\" must be a plain folder name";
        if (version < 1) return "\"version\" must be 1 or more";
        if (codecStride < 1) return "\"codecStride\" must be 1 or more";
        if (design.width < 1 || design.height < 1) return "\"design\" needs a positive width and height";
        if (contentServer.Length > 0 && (!Uri.TryCreate(contentServer, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https") || !contentServer.EndsWith('/')))
            return "\"contentServer\" must be an http or https address ending with \"/\"";
        if (gameServer != null && string.IsNullOrWhiteSpace(gameServer.host)) return "\"gameServer.host\" must name a host";
        if (gameServer != null && gameServer.port is < 1 or > 65535) return "\"gameServer.port\" must be 1..65535";
        if (packaged == null || packaged.Any(string.IsNullOrWhiteSpace)) return "\"packaged\" must be a list of asset names";
        if (log.level is not ("log" or "warning" or "error")) return "\"log.level\" must be \"log\", \"warning\" or \"error\"";
        if (string.IsNullOrWhiteSpace(data.language) || data.language.IndexOfAny(new[] { '/', '\\', '.' }) >= 0)
            return "\"data.language\" must be a plain name";
        if (data.servedLanguages == null || data.servedLanguages.Any(l => string.IsNullOrWhiteSpace(l) || l == data.language))
            return "\"data.servedLanguages\" must list languages other than \"data.language\"";
        if (lua.memoryMiB < 16) return "\"lua.memoryMiB\" must be 16 or more";
        if (!(lua.stuckSeconds >= 0.5)) return "\"lua.stuckSeconds\" must be 0.5 or more";
        return null;
    }
}

/// <summary>game.json's reader and writer made at build time: no reflection when a run starts.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, WriteIndented = true)]
[JsonSerializable(typeof(GameConfig))]
sealed partial class GameConfigJson : JsonSerializerContext;
