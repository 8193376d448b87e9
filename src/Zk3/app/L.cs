using System.Globalization;
using System.Text;
using Orix.Engine;

/// <summary>
/// The fixed words that framework code and widgets show on their own, in the player's language.
/// Keys the loaded table lacks are answered by <see cref="onFallback"/> (the scripts, once the Lua
/// host is up).
/// </summary>
public static class L
{
    public delegate string? Fallback(string key);

    public const string FN_LANGUAGE = "language";
    public const string DEFAULT_LANGUAGE = "en";

    public const string ERR_RESOLUTION_NOT_SUPPORTED = "err_1001";
    public const string ERR_SDK_INIT = "err_1002";
    public const string ERR_SERVER_DATA = "err_1003";
    public const string ERR_CONNECT_FAILED = "err_1004";
    public const string ERR_UPDATE_URL_NOT_FOUND = "err_1005";
    public const string ERR_DOWNLOAD_DATA = "err_1006";
    public const string ERR_WRITE_DATA = "err_1007";
    public const string ERR_CHECK_CLIENT = "err_1008";
    public const string ERR_CONNECT_SERVER = "err_1009";
    public const string ERR_CONNECT_LOST = "err_1010";
    public const string ERR_CONNECT_TIME_OUT = "err_1011";
    public const string ERR_CONNECT_KICK = "err_1012";
    public const string ERR_CONNECT_BAN = "err_1013";
    public const string ERR_VOICE = "err_1014";
    public const string ERR_DOWNLOAD = "err_1015";
    public const string ERR_DOWNLOAD_REPEAT = "err_1016";
    public const string ERR_DOWNLOAD_WRITE = "err_1017";
    public const string ERR_INIT_CONFIG = "err_1018";
    public const string ERR_CDN_URL_NOT_FOUND = "err_1019";
    public const string ERR_TIMEOUT = "err_1020";
    public const string ERR_GENERIC = "err_1021";
    /// <summary>Why the game server could not be reached; "{0}" is its address (host:port).</summary>
    public const string NET_REFUSED = "net_refused";
    public const string NET_UNREACHABLE = "net_unreachable";
    public const string NET_TIMED_OUT = "net_timed_out";
    public const string TIP_UPDATE_CLIENT = "tip_1001";
    public const string TIP_UPDATE_CLIENT_FORCE = "tip_1002";
    public const string TIP_UPDATE_CLIENT_SKIP = "tip_1003";
    public const string TIP_CONNECTING = "tip_1004";
    public const string TIP_SERVER_REST = "tip_1005";
    public const string TIP_EXIT_GAME = "tip_1006";
    public const string TIP_DOWNLOAD_INSTALL = "tip_1007";
    public const string TIP_DOWNLOAD_INSTALL_REPEAT = "tip_1008";
    public const string TIP_COPY_SUCCESS = "tip_1009";

    /// <summary>Every mutable static of the word table, each with its starting value: a reset is a new one.</summary>
    sealed class State
    {
        public Dictionary<string, string>? dic;
        public string? language;
        public Fallback? onFallback;
        public Func<string, byte[]?> wordData = ReadWords;
    }

    static State s_state = new();

    /// <summary>Asked for keys the table lacks; with several subscribers the last one's answer counts.</summary>
    public static event Fallback? onFallback
    {
        add => s_state.onFallback += value;
        remove => s_state.onFallback -= value;
    }

    /// <summary>The downloaded word data, in the data folder (the language's sub set folder first).</summary>
    public const string WORDS_EXT_NAME = "dat_local.dat";

    /// <summary>The packaged word data (the language's sub set copy first).</summary>
    public const string WORDS_IN_NAME = "Data/dat_local";

    /// <summary>Reads the word data of a language; tests put their own data here.</summary>
    internal static Func<string, byte[]?> wordData { get => s_state.wordData; set => s_state.wordData = value; }

    public static string? Sure => Get("sure");
    public static string? Cancel => Get("cancel");
    public static string? Exit => Get("exit");
    public static string? Retry => Get("retry");
    public static string? Update => Get("update");
    public static string? View => Get("view");
    public static string? AutoUpdate => Get("autoUpdate");
    public static string? ManualUpdate => Get("manualUpdate");
    public static string? Continue => Get("continue");
    public static string? Install => Get("install");
    public static string? ReDownload => Get("redownload");
    public static string? ManualDownload => Get("manualDownload");
    public static string? Unknown => Get("unknown");
    public static string? Loading => Get("loading");
    public static string? P_Input => Get("pleaseInput");

    /// <summary>The table's word, else the fallback's answer; none when neither has one. Never throws for a key.</summary>
    public static string? Get(string? key)
    {
        key ??= "";
        if (s_state.dic != null && s_state.dic.TryGetValue(key, out var word)) return word;
        return s_state.onFallback?.Invoke(key);
    }

    public static string Format(string lab, object? a) => Format(lab, new[] { a });

    public static string Format(string lab, object? a, object? b) => Format(lab, new[] { a, b });

    public static string Format(string lab, object? a, object? b, object? c) => Format(lab, new[] { a, b, c });

    /// <summary>The word of <paramref name="lab"/> with "{0}", "{1}" ... filled in; the key itself when there is no word.</summary>
    public static string Format(string lab, params object?[] args)
    {
        var word = Get(lab);
        if (word == null) return lab;
        try { return string.Format(CultureInfo.InvariantCulture, word, args); }
        catch (FormatException)
        {
            // Words come from downloaded data; a stray brace must not break the screen that shows it.
            EngineLog.LogWarning("L.Format, bad format in word of [" + lab + "]");
            return word;
        }
    }

    public static string Language
    {
        get
        {
            if (!string.IsNullOrEmpty(s_state.language)) return s_state.language;
            var pref = Preferences.GetString(FN_LANGUAGE, DEFAULT_LANGUAGE);
            return string.IsNullOrEmpty(pref) ? DEFAULT_LANGUAGE : pref;
        }
        set
        {
            if (string.IsNullOrEmpty(value) || value == s_state.language) return;
            s_state.language = value;
            Preferences.SetString(FN_LANGUAGE, value);
            Load();
        }
    }

    /// <summary>Loads the table of the current language; missing or empty data keeps the previous table.</summary>
    public static void Load()
    {
        var data = wordData(Language);
        if (data == null || data.Length == 0) return;
        s_state.dic = Parse(data);
    }

    /// <summary>
    /// One pass over "key=word" lines ended by a line feed or a carriage return. Every "=" closes a
    /// segment, so the key is the text between the last two; nothing is trimmed.
    /// </summary>
    internal static Dictionary<string, string> Parse(byte[] data)
    {
        var dic = new Dictionary<string, string>(StringComparer.Ordinal);
        int segStart = 0;
        string? key = null;
        for (int i = 0; i <= data.Length; i++)
        {
            byte b = i < data.Length ? data[i] : (byte)'\n';
            if (b == (byte)'=')
            {
                key = Encoding.UTF8.GetString(data, segStart, i - segStart);
                segStart = i + 1;
            }
            else if (b == (byte)'\n' || b == (byte)'\r')
            {
                if (key != null) dic[key] = Encoding.UTF8.GetString(data, segStart, i - segStart);
                key = null;
                segStart = i + 1;
            }
        }
        return dic;
    }

    internal static void ResetForTests() => s_state = new State();

    // Selecting the language's sub set makes both lookups try its own copy first. Read as plain bytes.
    static byte[]? ReadWords(string language)
    {
        AssetManager.SetSub(language);
        return AssetManager.LoadExtData(WORDS_EXT_NAME, false) ?? AssetManager.LoadInData(WORDS_IN_NAME, false);
    }
}
