using Orix.Engine;

/// <summary>
/// Plays the game's music one piece at a time with fades, chosen from albums by a play mode, and
/// sound effects as one-shots on one shared source; keeps the mute flags and volumes as preferences.
/// </summary>
public sealed partial class AudioManager : CoreModule<AudioManager>, IAssetLoader
{
    public const string FN_BGM_MUTE = "BGM";
    public const string FN_BGM_VOL = "BGM_VOL";
    public const string FN_SOE_MUTE = "SOE";
    public const string FN_SOE_VOL = "SOE_VOL";
    public const int BGM_ST_DEF = 0;
    public const int BGM_ST_OUT = 1;
    public const int BGM_ST_LOAD = 2;
    public const int BGM_ST_IN = 3;

    /// <summary>Volume per second of unscaled time that fades move by.</summary>
    public const float FADE_SPEED = 0.4f;
    /// <summary>The same clip is played at most once within this many seconds.</summary>
    public const float SOE_REPEAT_GUARD = 0.05f;

    internal const string NOT_INIT = "AudioManager not init, you must Invoke AudioManager.Init() first!";

    public enum BgmMode
    {
        SingleOnce = 0,
        SingleLoop = 1,
        AlbumOnce = 2,
        AlbumLoop = 3,
        AlbumRandom = 4,
    }

    /// <summary>Every mutable static of the audio module, each with its starting value: a reset is a new one.</summary>
    sealed class State
    {
        public bool bgmMute;
        public float bgmVolume = 1f;
        public bool soeMute;
        public float soeVolume = 1f;
        public float quite;
        public AudioListener? audioListener;
        public AudioSource? bgmSource;
        public AudioSource? soeSource;
        public readonly Dictionary<string, Album> albumDic = new(8, StringComparer.Ordinal);
        public readonly List<string> albumOrder = new();
        public float lastSoeTimestamp;
        public AudioClip? lastSoeClip;
        public Action? onBgmVolumeChange;
        public Action? onSoeVolumeChange;
    }

    static State s_state = new();

    [SavedField("mBgmSource")] AudioSource? _bgmSource = null;
    [SavedField("mSoeSource")] AudioSource? _soeSource = null;
    [SavedField("mAlbums")] Album[]? _albums = null;
    float _checkBgmSourceTime;
    int _bgmStatus = BGM_ST_DEF;
    Asset? _bgmClipAsset;
    BgmMode _bgmMode;
    Album? _curAlbum;
    string? _curBgm;
    // Pieces that failed to load since the last one played; an album of only bad pieces then stops.
    readonly HashSet<string> _failed = new(StringComparer.OrdinalIgnoreCase);

    static float Now => Time.realtimeSinceStartup;

    static AudioManager? Live => Instance != null ? Instance : null;

    public static event Action onBgmVolumeChange
    {
        add => AddHandler(ref s_state.onBgmVolumeChange, value);
        remove => RemoveHandler(ref s_state.onBgmVolumeChange, value);
    }

    public static event Action onSoeVolumeChange
    {
        add => AddHandler(ref s_state.onSoeVolumeChange, value);
        remove => RemoveHandler(ref s_state.onSoeVolumeChange, value);
    }

    // Handlers are added and removed from any thread without a lock.
    static void AddHandler(ref Action? field, Action value)
    {
        Action? seen, next;
        do { seen = Volatile.Read(ref field); next = (Action?)Delegate.Combine(seen, value); }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen));
    }

    static void RemoveHandler(ref Action? field, Action value)
    {
        Action? seen, next;
        do { seen = Volatile.Read(ref field); next = (Action?)Delegate.Remove(seen, value); }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen));
    }

    static void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    public static bool bgmMute
    {
        get => s_state.bgmMute;
        set
        {
            if (!Store(ref s_state.bgmMute, value, FN_BGM_MUTE)) return;
            SyncBgmSwitch();
            Raise(s_state.onBgmVolumeChange);
        }
    }

    public static float bgmVolume
    {
        get => s_state.bgmVolume;
        set
        {
            if (!Store(ref s_state.bgmVolume, value, FN_BGM_VOL)) return;
            SyncBgmSwitch();
            var live = Live;
            // With no live module the volume is stored and saved, and listeners are not told.
            if (live == null) return;
            if (s_state.bgmSource != null && live._bgmStatus == BGM_ST_DEF) s_state.bgmSource.volume = s_state.bgmVolume;
            Raise(s_state.onBgmVolumeChange);
        }
    }

    public static bool soeMute
    {
        get => s_state.soeMute;
        set { if (Store(ref s_state.soeMute, value, FN_SOE_MUTE)) Raise(s_state.onSoeVolumeChange); }
    }

    public static float soeVolume
    {
        get => s_state.soeVolume;
        set { if (Store(ref s_state.soeVolume, value, FN_SOE_VOL)) Raise(s_state.onSoeVolumeChange); }
    }

    // A changed flag is kept as 1 or 0; false when nothing changed.
    static bool Store(ref bool field, bool value, string key)
    {
        if (value == field) return false;
        field = value;
        Preferences.SetInt(key, value ? 1 : 0);
        return true;
    }

    // Volumes are clamped to 0..1 before the comparison, so an out-of-range value that clamps to the stored one changes nothing.
    static bool Store(ref float field, float value, string key)
    {
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (v == field) return false;
        field = v;
        Preferences.SetFloat(key, v);
        return true;
    }

    static bool BgmAudible => !s_state.bgmMute && s_state.bgmVolume > 0f;

    // Music plays only when neither muted nor at volume 0; both setters apply the same rule, so a
    // volume change while muted does not bring the music back.
    static void SyncBgmSwitch()
    {
        if (s_state.bgmSource != null) s_state.bgmSource.enabled = BgmAudible;
        var live = Live;
        // A pending timed pause keeps the step alive: only it can end the pause.
        if (live != null) live.enabled = BgmAudible || QuitePending;
    }

    static bool QuitePending => s_state.quite > 0f;

    /// <summary>Silences all audio output for <paramref name="time"/> seconds; 0 or less ends a pause at once.</summary>
    public static void Quite(float time)
    {
        if (time > 0f)
        {
            var live = Live;
            if (live == null) { EngineLog.LogError(NOT_INIT); return; }
            s_state.quite = Now + time;
            AudioListener.pause = true;
            live.enabled = true;
            return;
        }
        s_state.quite = 0f;
        AudioListener.pause = false;
    }

    public static void PlaySoe(string clipName) => PlaySoe(clipName, 1f, 1f);
    public static void PlaySoe(string clipName, float volume) => PlaySoe(clipName, volume, 1f);
    public static void PlaySoe(string clipName, float volume, float pitch) =>
        PlaySoe(string.IsNullOrEmpty(clipName) ? null : AssetManager.LoadAudioClip(clipName), volume, pitch);
    public static void PlaySoe(AudioClip? clip) => PlaySoe(clip, 1f, 1f);
    public static void PlaySoe(AudioClip? clip, float volume) => PlaySoe(clip, volume, 1f);

    public static void PlaySoe(AudioClip? clip, float volume, float pitch)
    {
        if (s_state.soeMute) return;
        float now = Now;
        var wanted = clip == null ? null : clip;
        var last = s_state.lastSoeClip == null ? null : s_state.lastSoeClip;
        if (ReferenceEquals(wanted, last) && now < s_state.lastSoeTimestamp + SOE_REPEAT_GUARD) return;
        s_state.lastSoeClip = wanted;
        s_state.lastSoeTimestamp = now;
        float effective = s_state.soeVolume * volume;
        if (effective <= 0.01f || wanted == null) return;
        CheckSoeSource(null);
        if (s_state.audioListener == null || !s_state.audioListener.isActiveAndEnabled) return;
        if (s_state.soeSource == null || !s_state.soeSource.isActiveAndEnabled) return;
        s_state.soeSource.pitch = pitch;
        s_state.soeSource.PlayOneShot(wanted, effective);
    }

    public static void AddAlbum(string name, string[] bgms)
    {
        if (string.IsNullOrEmpty(name)) { EngineLog.LogError("AudioManager.AddAlbum(name, bgms) the arg name can not be null or empty!"); return; }
        if (bgms == null || bgms.Length == 0) { EngineLog.LogError("AudioManager.AddAlbum(name, bgms) the arg bgms can not be null or empty!"); return; }
        if (s_state.albumDic.ContainsKey(name)) { EngineLog.LogError("AudioManager.AddAlbum(name, bgms) the name of album already exists!"); return; }
        var album = new Album { name = name, bgms = (string[])bgms.Clone() };
        album.TrimEmpty();
        if (album.empty) { EngineLog.LogError("AudioManager.AddAlbum(name, bgms) the element of arg bgms is all empty!"); return; }
        Register(album);
    }

    static void Register(Album album)
    {
        if (!s_state.albumDic.ContainsKey(album.name!)) s_state.albumOrder.Add(album.name!);
        s_state.albumDic[album.name!] = album;
    }

    static Album? SearchAlbum(string bgmName)
    {
        foreach (var n in s_state.albumOrder)
            if (s_state.albumDic[n].Contains(bgmName)) return s_state.albumDic[n];
        return null;
    }

    public static void PlayBgm(string bgmName, BgmMode mode)
    {
        if (string.IsNullOrEmpty(bgmName)) { EngineLog.LogError("AudioManager.PlayBgm(bgmName, mode) the arg bgmName can not be null or empty!"); return; }
        var live = Live;
        if (live == null) { EngineLog.LogError(NOT_INIT); return; }
        live.Play(bgmName, SearchAlbum(bgmName), mode);
    }

    public static void PlayBgm(string bgmName, string albumName, BgmMode mode)
    {
        if (string.IsNullOrEmpty(bgmName)) { EngineLog.LogError("AudioManager.PlayBgm(bgmName, albumName, mode) the arg bgmName can not be null or empty!"); return; }
        var live = Live;
        if (live == null) { EngineLog.LogError(NOT_INIT); return; }
        Album? album = null;
        if (!string.IsNullOrEmpty(albumName) && !s_state.albumDic.TryGetValue(albumName, out album))
            EngineLog.LogWarning("AudioManager.PlayBgm(bgmName, albumName, mode) the album[" + albumName + "] not exists!");
        live.Play(bgmName, album, mode);
    }

    public static void PlayAlbum(string albumName, BgmMode mode)
    {
        if (string.IsNullOrEmpty(albumName)) { EngineLog.LogError("AudioManager.PlayAlbum(albumName, mode) the arg albumName can not be null or empty!"); return; }
        var live = Live;
        if (live == null) { EngineLog.LogError(NOT_INIT); return; }
        if (!s_state.albumDic.TryGetValue(albumName, out var album)) { EngineLog.LogError("AudioManager.PlayAlbum(albumName, mode) the album[" + albumName + "] not exists!"); return; }
        if (album.empty) { EngineLog.LogError("AudioManager.PlayAlbum(albumName, mode) the album[" + albumName + "] is empty!"); return; }
        live.Play(album.Get(0)!, album, mode);
    }

    internal void Play(string bgm, Album? album, BgmMode mode)
    {
        if (string.IsNullOrEmpty(bgm)) { EngineLog.LogError("AudioManager play bgm then name can not be null or empty"); return; }
        _curAlbum = album;
        _curBgm = bgm;
        _bgmMode = mode;
        _bgmStatus = BGM_ST_DEF;
        _failed.Clear();
        enabled = true;
    }

    internal string? GetNextBgm()
    {
        if (_curAlbum == null) return null;
        return _bgmMode switch
        {
            BgmMode.AlbumOnce => _curAlbum.GetNext(_curBgm, false),
            BgmMode.AlbumLoop => _curAlbum.GetNext(_curBgm, true),
            BgmMode.AlbumRandom => _curAlbum.GetRandom(),
            _ => null,
        };
    }

    // The piece after a failed one, passing over pieces that failed since the last one played;
    // a failed piece when the album has none left (null: the album ended or has no next piece).
    string? NextUntried()
    {
        var next = GetNextBgm();
        if (_curAlbum == null || next == null || !_failed.Contains(next)) return next;
        if (_bgmMode == BgmMode.AlbumRandom)
        {
            var left = _curAlbum.bgms!.Where(b => !_failed.Contains(b)).ToArray();
            return left.Length == 0 ? next : left[EngineRandom.Range(0, left.Length)];
        }
        bool loop = _bgmMode == BgmMode.AlbumLoop;
        for (int i = 0; i < _curAlbum.count && next != null && _failed.Contains(next); i++) next = _curAlbum.GetNext(next, loop);
        return next;
    }

    // The module's own state, for tests and the console.
    internal int bgmStatus => _bgmStatus;
    internal string? curBgm => _curBgm;
    internal static AudioSource? bgmSource => s_state.bgmSource;
    internal static AudioSource? soeSource => s_state.soeSource;

    public void OnAssetAdd(Asset asset) => _bgmClipAsset = asset;

    public void OnAssetComplete(Asset asset) { }

    public bool Contains(Asset asset) => asset != null && ReferenceEquals(asset, _bgmClipAsset) && ReferenceEquals(Live, this);

    internal static void ResetForTests() => s_state = new State();
}
