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
        string text = File.ReadAllText(path);
        try { c = JsonSerializer.Deserialize(text, GameConfigJson.Default.GameConfig); }
        catch (JsonException e) { throw new InvalidDataException(Describe(path, text, e), e); }
        if (c == null) throw new InvalidDataException($"{path}: expected an object");
        var problem = c.Check();
        if (problem != null) throw new InvalidDataException($"{path}{Position(text, problem)}: {problem}");
        return c;
    }

    /// <summary>
    /// A reader's refusal as the user reads it: the file, the 1-based line and column, the key and what
    /// the key takes ("game.json:5:12: "design.width": expected a whole number").
    /// </summary>
    static string Describe(string path, string text, JsonException e)
    {
        string where = path;
        if (e.LineNumber is long line)
        {
            int lineNo = (int)line + 1;
            where += ":" + lineNo;
            if (e.BytePositionInLine is long bytes) where += ":" + (CharColumn(text, lineNo, (int)bytes) + 1);
        }
        string key = e.Path is { Length: > 1 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : "";
        string message = e.Message;
        // the reader's own position and path follow its sentence; both are given above in the user's terms
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        const string unmapped = "could not be mapped to any .NET member";
        if (message.Contains(unmapped, StringComparison.Ordinal))
        {
            int a = message.IndexOf('\''), b = a >= 0 ? message.IndexOf('\'', a + 1) : -1;
            string name = b > a ? message[(a + 1)..b] : "?";
            // the path names the object holding the unknown key, or the key itself
            string owner = key.EndsWith("." + name, StringComparison.Ordinal) ? key[..^(name.Length + 1)] : key == name ? "" : key;
            var type = TypeAt(owner);
            string known = type == null ? "" : " (known: " + Keys(type) + ")";
            return $"{where}: unknown key \"{(owner.Length > 0 ? owner + "." : "")}{name}\"{known}";
        }
        if (message.StartsWith("The JSON value could not be converted", StringComparison.Ordinal))
        {
            var type = TypeAt(key);
            return key.Length == 0
                ? $"{where}: expected an object of settings ({{ \"name\": ... }})"
                : $"{where}: \"{key}\": expected {Expected(type)}";
        }
        return $"{where}: not valid JSON{(key.Length > 0 ? $" (in \"{key}\")" : "")}: {message}";
    }

    // ":line:column" of the key a check names first ("\"gameServer.port\" must be ..."), when the file gives it.
    static string Position(string text, string problem)
    {
        if (!problem.StartsWith('"')) return "";
        int end = problem.IndexOf('"', 1);
        if (end < 0) return "";
        string key = problem[1..end];
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var path = new List<string>();
        string? pending = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        pending = reader.GetString();
                        string here = string.Join('.', path.Append(pending!));
                        if (here == key)
                        {
                            int offset = (int)reader.TokenStartIndex;
                            int lineStart = Array.LastIndexOf(bytes, (byte)'\n', Math.Max(0, offset - 1)) + 1;
                            int line = 1 + bytes.AsSpan(0, lineStart).Count((byte)'\n');
                            int column = 1 + System.Text.Encoding.UTF8.GetCharCount(bytes, lineStart, offset - lineStart);
                            return $":{line}:{column}";
                        }
                        break;
                    case JsonTokenType.StartObject:
                        if (pending != null) path.Add(pending);
                        else if (reader.CurrentDepth > 0) path.Add("?");
                        pending = null;
                        break;
                    case JsonTokenType.EndObject:
                        if (path.Count > 0 && reader.CurrentDepth > 0) path.RemoveAt(path.Count - 1);
                        break;
                    case JsonTokenType.StartArray:
                        // values inside a list are not keys; the list's own key is what a check names
                        reader.Skip();
                        pending = null;
                        break;
                    default:
                        pending = null;
                        break;
                }
            }
        }
        catch (JsonException) { }
        return "";
    }

    // The reader counts bytes of UTF-8; the user counts characters.
    static int CharColumn(string text, int lineNo, int bytes)
    {
        var lines = text.Split('\n');
        if (lineNo < 1 || lineNo > lines.Length) return bytes;
        var encoded = System.Text.Encoding.UTF8.GetBytes(lines[lineNo - 1]);
        return System.Text.Encoding.UTF8.GetCharCount(encoded, 0, Math.Min(bytes, encoded.Length));
    }

    // The settings type a key path leads to ("design.width": int); null when the path leads nowhere.
    static Type? TypeAt(string key)
    {
        Type? type = typeof(GameConfig);
        if (key.Length == 0) return type;
        foreach (var raw in key.Split('.'))
        {
            string part = raw;
            int bracket = part.IndexOf('[');
            bool element = bracket >= 0;
            if (element) part = part[..bracket];
            type = type?.GetProperty(part)?.PropertyType;
            if (element) type = type?.GetElementType();
            if (type == null) return null;
        }
        return type;
    }

    static string Keys(Type type) =>
        string.Join(", ", type.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(q => q.Name));

    static string Expected(Type? type) =>
        type == typeof(int) ? "a whole number"
        : type == typeof(string) ? "a text in double quotes"
        : type == typeof(bool) ? "true or false"
        : type == typeof(string[]) ? "a list of texts ([\"a\", \"b\"])"
        : type is { IsClass: true } t ? "an object with " + Keys(t)
        : "another kind of value";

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
