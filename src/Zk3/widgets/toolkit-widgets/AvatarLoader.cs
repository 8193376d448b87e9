/*
 * Turns an address into a fading picture by polling a shared download. Load attaches the loader to
 * the cache entry for the address, and creating the entry starts its request. Entries have no
 * frame step of their own: OnFrame of a waiting loader calls OnLoad on the entry, and the first
 * loader to see the finished answer stores it for the others. Each loader then hands its widget
 * the picture, runs the fade and disables itself. Dispose detaches a loader without freeing the
 * entry, which is left to Release.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Shows a picture fetched from a web address (a player's avatar) in the toolkit texture widget on
/// its object. All loaders share one cache of downloads keyed by address; an entry no live loader
/// uses is freed on request after 180 s of disuse. Falls back to the default avatar, shows the
/// loading spinner after half a second and fades the picture in and out.
/// </summary>
public sealed class AvatarLoader : Behaviour, IProgress
{
    /// <summary>
    /// Change of the fade factor per unscaled second: fading in takes about 0.3 s (1 / 3.33),
    /// fading out 0.2 s.
    /// </summary>
    const float FadeIn = 3.33f, FadeOut = 5f;
    const string AnimCall = "AddLoadingAnim";

    /// <summary>Seconds without use after which <see cref="Release"/> frees an entry.</summary>
    public const float NOT_USE_TIME = 180f;

    /// <summary>Largest answer taken as a picture; a longer one fails the download.</summary>
    public const long MAX_BYTES = 8 << 20;

    /// <summary>One cached download.</summary>
    public sealed class Avatar : IProgress
    {
        /// <summary>
        /// Shared by loaders without an address that show the default avatar. Load assigns it
        /// directly, so it keeps no loader list and does not enter the cache.
        /// </summary>
        public static readonly Avatar undefined = new("");

        readonly string _url;
        Texture2D? _texture;
        bool _done;
        WebRequest? _www;
        float _lastLoadTime;
        /// <summary>
        /// Loaders now using the entry; null until the first one attaches and again after Dispose.
        /// </summary>
        List<AvatarLoader>? _loaders;

        Avatar(string url)
        {
            _url = url;
            if (url.Length == 0) _done = true;
            else Request();
        }

        internal static Avatar Create(string url) => new(url);

        public string url => _url;
        public Texture2D? texture => _texture != null ? _texture : null;
        public bool isDone => _done;
        public float process => _done ? 1f : 0f;
        public bool isTimeOut => false;
        public string processMsg { get => ""; set { } }
        internal bool requesting => _www != null;
        internal int loaderCount => _loaders?.Count ?? 0;

        /// <summary>
        /// List items that compare equal to null do not count as users, so a loader that is gone
        /// cannot hold the entry.
        /// </summary>
        public bool unUse
        {
            get
            {
                if (_loaders == null) return true;
                foreach (var l in _loaders) if (l != null) return false;
                return true;
            }
        }

        /// <summary>
        /// The clock restarts whenever a loader is attached or detached; at exactly 180 s the entry
        /// is still kept.
        /// </summary>
        public bool isToLongNotUse => Time.realtimeSinceStartup - _lastLoadTime > NOT_USE_TIME;

        /// <summary>
        /// Expects _done to be false. A refused address finishes at once with no request and no
        /// picture, so its loaders go on to the default avatar instead of waiting.
        /// </summary>
        void Request()
        {
            if (!IsWebAddress(_url))
            {
                // Only web pictures are fetched; anything else (a file or script address) fails plainly.
                _done = true;
                EngineLog.Log("Load Avatar Error : " + "only http and https addresses are fetched: " + _url);
                return;
            }
            _www = new WebRequest(_url, "GET") { downloadHandler = new DownloadHandlerTexture(false) { maxBytes = MAX_BYTES } };
            _www.Send();
        }

        internal void AddLoader(AvatarLoader? loader)
        {
            if (loader == null) return;
            _loaders ??= new List<AvatarLoader>(4);
            // RemoveLoader takes out one occurrence, so a loader listed twice would keep the entry
            // in use after leaving.
            if (_loaders.Contains(loader)) return;
            _loaders.Add(loader);
            // Finished without a picture means that the download failed or the entry was released,
            // so a newly attached loader starts another request.
            if (_done && texture == null && _url.Length > 0)
            {
                _done = false;
                Request();
            }
            _lastLoadTime = Time.realtimeSinceStartup;
        }

        internal void RemoveLoader(AvatarLoader? loader)
        {
            if (loader == null || _loaders == null) return;
            _loaders.Remove(loader);
            // Leaving only restarts the disuse clock; the picture stays cached for the next
            // loader.
            _lastLoadTime = Time.realtimeSinceStartup;
        }

        /// <summary>
        /// Several loaders may poll the same entry: the first call after the request ends takes the
        /// result, and later ones return here because _done is set.
        /// </summary>
        public void OnLoad()
        {
            if (_done || _www == null || !_www.isDone) return;
            _done = true;
            if (_texture != null) EngineObject.Destroy(_texture);
            _texture = null;
            // The entry keeps the texture from here on and destroys it in Dispose; a failure
            // leaves it null, which the next AddLoader treats as a reason to retry.
            if (_www.result == WebRequestResult.Success && _www.downloadHandler is DownloadHandlerTexture h && h.texture != null) _texture = h.texture;
            else EngineLog.Log("Load Avatar Error : " + (_www.error.Length > 0 ? _www.error : "no picture"));
            _www.Dispose();
            _www = null;
        }

        public void Dispose(bool force)
        {
            // Force skips only the age test; an entry with a live loader is kept either way.
            if (!unUse) return;
            if (!force && !isToLongNotUse) return;
            if (_texture != null) EngineObject.Destroy(_texture);
            _texture = null;
            _www?.Dispose();
            _www = null;
            _loaders = null;
            // Released counts as finished without a picture, so the next loader asks again instead of
            // waiting for a request that no longer runs.
            _done = true;
        }
    }

    /// <summary>
    /// Release empties entries but leaves their keys, so a later GetAvatar finds the old entry and
    /// AddLoader restarts its download.
    /// </summary>
    public static readonly Dictionary<string, Avatar> avatars = new();

    [SavedField("mUITexture")] UITexture? _uiTexture;
    [SavedField("mAvaUrl")] string _avaUrl = "";
    [SavedField("mLoadDefault")] bool _loadDefault = true;
    [SavedField("mUseAnim")] bool _useAnim = true;
    Avatar? _avatar;
    /// <summary>
    /// False while waiting for the entry, true once the widget has its picture and OnFrame runs the
    /// fade.
    /// </summary>
    bool _loadTex;
    float _fadeValue;
    /// <summary>
    /// The subscribed delegate, kept so that OnDisable removes the same one; null means not
    /// subscribed.
    /// </summary>
    OnPostFillCallback? _onFade;

    public UITexture? uiTexture => _uiTexture != null ? _uiTexture : null;
    internal float fadeValue => _fadeValue;
    internal Avatar? avatar => _avatar;

    static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Reuses the loader already on the widget's object. The options are set before Load because
    /// Load reads the default setting to decide what an empty address shows; they also change when
    /// Load ignores a repeated address.
    /// </summary>
    public static AvatarLoader? LoadAvatar(UITexture? tex, string? url, bool loadDefault, bool useAnim)
    {
        if (tex == null) return null;
        var loader = tex.sceneObject.GetComponent<AvatarLoader>();
        if (loader == null) loader = tex.sceneObject.AddComponent<AvatarLoader>();
        loader._uiTexture = tex;
        loader._loadDefault = loadDefault;
        loader._useAnim = useAnim;
        loader.Load(url);
        return loader;
    }

    public static void UnLoadAvatar(UITexture? tex)
    {
        if (tex == null) return;
        var loader = tex.sceneObject.GetComponent<AvatarLoader>();
        if (loader != null) loader.Dispose();
        else
        {
            tex.mainTexture = null;
            tex.material = null;
        }
    }

    public static void Release(bool force)
    {
        foreach (var a in avatars.Values) a.Dispose(force);
    }

    /// <summary>
    /// Attaches the loader to existing entries too, which is what triggers the retry of a failed
    /// one.
    /// </summary>
    public static Avatar? GetAvatar(string? url, AvatarLoader? loader)
    {
        if (string.IsNullOrEmpty(url) || loader == null) return null;
        if (!avatars.TryGetValue(url, out var a)) avatars[url] = a = Avatar.Create(url);
        a.AddLoader(loader);
        return a;
    }

    /// <summary>
    /// Null while downloading, so the default avatar does not flash up first. A null after the
    /// download makes OnFrame fade out and clear the widget.
    /// </summary>
    public Texture? texture
    {
        get
        {
            if (_avatar == null || !_avatar.isDone) return null;
            if (_avatar.texture != null) return _avatar.texture;
            return _loadDefault ? AssetManager.defaultAvatar : null;
        }
    }

    public bool isAlive => _uiTexture != null && (texture != null || (_avatar != null && !_avatar.isDone));
    public float process => _avatar != null && _avatar.isDone ? 1f : 0f;
    public bool isDone => _avatar != null && _avatar.isDone;
    public bool isTimeOut => false;
    public string processMsg { get => ""; set { } }

    protected override void OnAwake()
    {
        if (_uiTexture == null) _uiTexture = sceneObject.GetComponent<UITexture>();
        // Idle until loading; an address saved with the object stays enabled so that its start step runs and loads it.
        if (_avatar == null && string.IsNullOrEmpty(_avaUrl)) enabled = false;
    }

    protected override void OnStart()
    {
        // A Load made before the start step has already set the entry and must not be replaced by
        // the saved address.
        if (_avatar == null && !string.IsNullOrEmpty(_avaUrl)) Load(_avaUrl);
    }

    public void Load(string? url)
    {
        if (_uiTexture == null) return;
        url ??= "";
        // A repeated address is ignored while its download runs or its picture exists. After a
        // failure it passes this test, and detaching and attaching again starts a new request.
        if (_avatar != null && _avatar.url == url && (_avatar == Avatar.undefined || !_avatar.isDone || _avatar.texture != null)) return;
        // Must precede the assignments below, since it clears the address, the entry and the
        // enabled state, and sets the fade back to 0.
        Dispose();
        if (url.Length > 0)
        {
            _avaUrl = url;
            _avatar = GetAvatar(url, this);
            enabled = true;
            // Drops the call left from an earlier load, so the spinner's wait counts from this
            // one.
            CancelCallLater(AnimCall);
            CallLater(AnimCall, AssetLoader.ANIM_WAIT_TIME, AddLoadingAnim);
        }
        else if (_loadDefault)
        {
            _avatar = Avatar.undefined;
            enabled = true;
        }
    }

    public void Dispose()
    {
        _loadTex = false;
        _avaUrl = "";
        enabled = false;
        if (_uiTexture != null)
        {
            ApplyTexture(null);
            _fadeValue = 0f;
        }
        _avatar?.RemoveLoader(this);
        _avatar = null;
        NUIAssetLoadAnim.Delete(sceneObject);
    }

    protected override void OnDestroyed() => Dispose();

    /// <summary>
    /// The delayed call can arrive after the download ended or the loader was disposed, so the
    /// state is checked again.
    /// </summary>
    void AddLoadingAnim()
    {
        if (_useAnim && _uiTexture != null && _avatar != null && !_avatar.isDone) NUIAssetLoadAnim.Creat(_uiTexture, this, true);
    }

    void ApplyTexture(Texture? tex)
    {
        if (_uiTexture == null) return;
        _uiTexture.mainTexture = tex;
        _uiTexture.material = null;
        _uiTexture.CreatePanel();
    }

    protected override void OnEnable()
    {
        if (_uiTexture != null && _onFade == null)
        {
            _onFade = OnFade;
            _uiTexture.onPostFill += _onFade;
        }
    }

    protected override void OnDisable()
    {
        if (_onFade == null) return;
        if (_uiTexture != null) _uiTexture.onPostFill -= _onFade;
        _onFade = null;
    }

    /// <summary>
    /// Fades the vertices of each fill, leaving the widget's own alpha to its other users.
    /// </summary>
    void OnFade(UIWidget w, int first, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols) =>
        TkitFade.MultiplyAlpha(cols, first, _fadeValue);

    protected override void OnFrame()
    {
        if (_uiTexture == null) { enabled = false; return; }
        if (_loadTex)
        {
            // Unscaled time keeps the fade running while game time is stopped.
            float dt = Time.unscaledDeltaTime;
            if (texture != null)
            {
                // At 60 frames a second each frame adds 0.0555: the 19th passes 1 (1.0545), and
                // the 20th sets it to exactly 1 and stops the frame steps.
                if (_fadeValue < 1f) _fadeValue += FadeIn * dt;
                else { _fadeValue = 1f; enabled = false; }
            }
            else if (_fadeValue > 0f && _uiTexture.finalAlpha > 0f) _fadeValue -= FadeOut * dt;
            else
            {
                _fadeValue = 0f;
                ApplyTexture(null);
                enabled = false;
            }
            // The fade factor acts only while the widget is filled, so each change needs a new
            // fill.
            _uiTexture.MarkAsChanged();
        }
        else if (_avatar != null)
        {
            if (!_avatar.isDone) _avatar.OnLoad();
            if (_avatar.isDone)
            {
                // The fade begins on the next frame, from the 0 that Dispose left.
                _loadTex = true;
                ApplyTexture(texture);
            }
        }
    }
}
