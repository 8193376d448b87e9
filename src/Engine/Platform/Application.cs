using System.Globalization;
using System.Runtime.InteropServices;

namespace Orix.Engine;

/// <summary>
/// The running game: focus, pause and quit, and its folders. <see cref="Configure"/> names the
/// game and places its per-user folders; tests pass a temporary root.
/// </summary>
public static class Application
{
    public const string DefaultGameName = "game";

    static bool s_lastFocused = true, s_lastPaused;
    static bool s_quitRequested, s_quitDone;

    public static event Action<bool>? focusChanged;
    public static event Action<bool>? pauseChanged;
    public static event Action? quitting;
    public static event Action? lowMemory;

    public static string gameName { get; private set; } = DefaultGameName;
    public static string version { get; set; } = "0.0.0";

    /// <summary>Read-only game content (the game folder).</summary>
    public static string dataPath { get; private set; } = AppContext.BaseDirectory;

    /// <summary>Read-only content shipped beside the game ("stream" in the game folder).</summary>
    public static string streamingAssetsPath { get; private set; } = Path.Combine(AppContext.BaseDirectory, "stream");

    /// <summary>Per-user data that must survive (saves, preferences, downloads).</summary>
    public static string persistentDataPath { get; private set; } = DefaultFolder("XDG_DATA_HOME", ".local/share", DefaultGameName);

    /// <summary>Per-user data that may be thrown away.</summary>
    public static string temporaryCachePath { get; private set; } = DefaultFolder("XDG_CACHE_HOME", ".cache", DefaultGameName);

    /// <summary>
    /// Names the game and sets its folders. With <paramref name="root"/> the per-user folders are
    /// root/data and root/cache; otherwise $XDG_DATA_HOME/orix/&lt;game&gt; and $XDG_CACHE_HOME/orix/&lt;game&gt;.
    /// </summary>
    public static void Configure(string gameName, string? root = null, string? gameFolder = null)
    {
        if (string.IsNullOrWhiteSpace(gameName) || gameName is "." or ".." ||
            gameName.IndexOfAny(new[] { '/', '\\', '\0' }) >= 0)
            throw new ArgumentException($"Game name '{gameName}' must be a plain folder name", nameof(gameName));
        Application.gameName = gameName;
        if (root is not null)
        {
            root = Path.GetFullPath(root);
            persistentDataPath = Path.Combine(root, "data");
            temporaryCachePath = Path.Combine(root, "cache");
        }
        else
        {
            persistentDataPath = DefaultFolder("XDG_DATA_HOME", ".local/share", gameName);
            temporaryCachePath = DefaultFolder("XDG_CACHE_HOME", ".cache", gameName);
        }
        dataPath = Path.GetFullPath(gameFolder ?? AppContext.BaseDirectory);
        streamingAssetsPath = Path.Combine(dataPath, "stream");
        CreatePrivate(persistentDataPath);
        CreatePrivate(temporaryCachePath);
        Preferences.UseDefaultPath();
    }

    static string DefaultFolder(string variable, string homeRelative, string game)
    {
        var baseDir = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(baseDir) || !Path.IsPathRooted(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
        return Path.Combine(baseDir, "orix", game);
    }

    // User folders are the user's alone.
    static void CreatePrivate(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public static string platform => Engine.platform.name;

    public static string operatingSystem => RuntimeInformation.OSDescription;

    /// <summary>Whether the game runs on a phone or tablet: never here, the engine runs on the desktop.</summary>
    public static bool isMobilePlatform => false;

    /// <summary>Total memory in MiB from /proc/meminfo; 0 when unknown.</summary>
    public static int systemMemorySize => MemInfo.ReadMiB("MemTotal");

    /// <summary>Memory still available in MiB; 0 when unknown.</summary>
    public static int availableMemorySize => MemInfo.ReadMiB("MemAvailable");

    /// <summary>Frames per second the host loop aims at; 0 or less: as fast as the platform presents.</summary>
    public static int targetFrameRate { get; set; }

    /// <summary>Keep running while not focused (a desktop window usually does).</summary>
    public static bool runInBackground { get; set; } = true;

    public static bool isFocused => s_lastFocused;

    public static bool isPaused => s_lastPaused;

    public static bool isInBackground => !s_lastFocused || s_lastPaused;

    public static bool isPlaying => true;

    public static bool isQuitting => s_quitRequested;

    /// <summary>Ends the game after the current frame (quit calls come first).</summary>
    public static void Quit() => s_quitRequested = true;

    /// <summary>Opens a web address in the desktop's browser; anything but http and https is refused.</summary>
    public static bool OpenURL(string url) => UrlOpener.Open(url);

    /// <summary>The platform reports that memory runs low; raised at once on the main thread.</summary>
    public static void NotifyLowMemory() => SafeInvoke.Raise(lowMemory);

    internal static bool hasQuit => s_quitDone;

    /// <summary>Start of a frame: turns focus/pause changes of the platform into events and behaviour calls.</summary>
    internal static void Poll(IPlatform p)
    {
        bool focused = p.isFocused;
        if (focused != s_lastFocused) FocusChanged(focused);
        bool paused = p.isPaused || (!runInBackground && !focused);
        if (paused != s_lastPaused) PauseChanged(paused);
        if (p.quitRequested) s_quitRequested = true;
    }

    // Apart from Poll, so the calls' captured flag is made only when it changed, not every frame.
    static void FocusChanged(bool focused)
    {
        s_lastFocused = focused;
        SafeInvoke.Raise(focusChanged, focused);
        Engine.s_steps.appFocus.Run(b => b.OnAppFocus(focused), startFirst: false);
    }

    static void PauseChanged(bool paused)
    {
        s_lastPaused = paused;
        SafeInvoke.Raise(pauseChanged, paused);
        Engine.s_steps.appPause.Run(b => b.OnAppPause(paused), startFirst: false);
        // a paused game may be ended without a quit call (a phone's system kills it): what it set is kept
        if (paused) Preferences.SaveQuietly();
    }

    /// <summary>End of a frame: runs the quit calls once when a quit was asked for.</summary>
    internal static void FinishQuitIfRequested()
    {
        if (!s_quitRequested || s_quitDone) return;
        s_quitDone = true;
        SafeInvoke.Raise(quitting);
        Engine.s_steps.appQuit.Run(static b => b.OnAppQuit(), startFirst: false);
        Preferences.SaveQuietly();
    }

    internal static void Reset(IPlatform p)
    {
        focusChanged = null;
        pauseChanged = null;
        quitting = null;
        lowMemory = null;
        s_lastFocused = p.isFocused;
        s_lastPaused = p.isPaused;
        s_quitRequested = false;
        s_quitDone = false;
        targetFrameRate = 0;
        runInBackground = true;
    }

    static class MemInfo
    {
        public static int ReadMiB(string key)
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith(key + ":", StringComparison.Ordinal)) continue;
                    var parts = line[(key.Length + 1)..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kib))
                        return (int)(kib / 1024);
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return 0;
        }
    }
}
