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
    const float FadeIn = 3.33f, FadeOut = 5f;
    const string AnimCall = "AddLoadingAnim";

    /// <summary>Seconds without use after which <see cref="Release"/> frees an entry.</summary>
    public const float NOT_USE_TIME = 180f;

    /// <summary>Largest answer taken as a picture; a longer one fails the download.</summary>
    public const long MAX_BYTES = 8 << 20;

    /// <summary>One cached download.</summary>
    public sealed class Avatar : IProgress
    {
        public static readonly Avatar undefined = new("");

        readonly string _url;
        Texture2D? _texture;
        bool _done;
        WebRequest? www;
        float lastLoadTime;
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
        internal bool requesting => www != null;
        internal int loaderCount => _loaders?.Count ?? 0;

        public bool unUse
        {
            get
            {
                if (_loaders == null) return true;
                foreach (var l in _loaders) if (l != null) return false;
                return true;
            }
        }

        public bool isToLongNotUse => Time.realtimeSinceStartup - lastLoadTime > NOT_USE_TIME;

        void Request()
        {
            if (!IsWebAddress(_url))
            {
                // Only web pictures are fetched; anything else (a file or script address) fails plainly.
                _done = true;
                EngineLog.Log("Load Avatar Error : " + "only http and https addresses are fetched: " + _url);
                return;
            }
            www = new WebRequest(_url, "GET") { downloadHandler = new DownloadHandlerTexture(false) { maxBytes = MAX_BYTES } };
            www.Send();
        }

        internal void AddLoader(AvatarLoader? loader)
        {
            if (loader == null) return;
            _loaders ??= new List<AvatarLoader>(4);
            if (_loaders.Contains(loader)) return;
            _loaders.Add(loader);
            if (_done && texture == null && _url.Length > 0)
            {
                _done = false;
                Request();
            }
            lastLoadTime = Time.realtimeSinceStartup;
        }

        internal void RemoveLoader(AvatarLoader? loader)
        {
            if (loader == null || _loaders == null) return;
            _loaders.Remove(loader);
            lastLoadTime = Time.realtimeSinceStartup;
        }

        public void OnLoad()
        {
            if (_done || www == null || !www.isDone) return;
            _done = true;
            if (_texture != null) EngineObject.Destroy(_texture);
            _texture = null;
            if (www.result == WebRequestResult.Success && www.downloadHandler is DownloadHandlerTexture h && h.texture != null) _texture = h.texture;
            else EngineLog.Log("Load Avatar Error : " + (www.error.Length > 0 ? www.error : "no picture"));
            www.Dispose();
            www = null;
        }

        public void Dispose(bool force)
        {
            if (!unUse) return;
            if (!force && !isToLongNotUse) return;
            if (_texture != null) EngineObject.Destroy(_texture);
            _texture = null;
            www?.Dispose();
            www = null;
            _loaders = null;
            // Released counts as finished without a picture, so the next loader asks again instead of
            // waiting for a request that no longer runs.
            _done = true;
        }
    }

    public static readonly Dictionary<string, Avatar> avatars = new();

    [SavedField] UITexture? mUITexture;
    [SavedField] string mAvaUrl = "";
    [SavedField] bool mLoadDefault = true;
    [SavedField] bool mUseAnim = true;
    Avatar? mAvatar;
    bool mLoadTex;
    float mFadeValue;
    OnPostFillCallback? mOnFade;

    public UITexture? uiTexture => mUITexture != null ? mUITexture : null;
    internal float fadeValue => mFadeValue;
    internal Avatar? avatar => mAvatar;

    static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public static AvatarLoader? LoadAvatar(UITexture? tex, string? url, bool loadDefault, bool useAnim)
    {
        if (tex == null) return null;
        var loader = tex.sceneObject.GetComponent<AvatarLoader>();
        if (loader == null) loader = tex.sceneObject.AddComponent<AvatarLoader>();
        loader.mUITexture = tex;
        loader.mLoadDefault = loadDefault;
        loader.mUseAnim = useAnim;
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

    public static Avatar? GetAvatar(string? url, AvatarLoader? loader)
    {
        if (string.IsNullOrEmpty(url) || loader == null) return null;
        if (!avatars.TryGetValue(url, out var a)) avatars[url] = a = Avatar.Create(url);
        a.AddLoader(loader);
        return a;
    }

    public Texture? texture
    {
        get
        {
            if (mAvatar == null || !mAvatar.isDone) return null;
            if (mAvatar.texture != null) return mAvatar.texture;
            return mLoadDefault ? AssetManager.defaultAvatar : null;
        }
    }

    public bool isAlive => mUITexture != null && (texture != null || (mAvatar != null && !mAvatar.isDone));
    public float process => mAvatar != null && mAvatar.isDone ? 1f : 0f;
    public bool isDone => mAvatar != null && mAvatar.isDone;
    public bool isTimeOut => false;
    public string processMsg { get => ""; set { } }

    protected override void OnAwake()
    {
        if (mUITexture == null) mUITexture = sceneObject.GetComponent<UITexture>();
        // Idle until loading; an address saved with the object stays enabled so that its start step runs and loads it.
        if (mAvatar == null && string.IsNullOrEmpty(mAvaUrl)) enabled = false;
    }

    protected override void OnStart()
    {
        if (mAvatar == null && !string.IsNullOrEmpty(mAvaUrl)) Load(mAvaUrl);
    }

    public void Load(string? url)
    {
        if (mUITexture == null) return;
        url ??= "";
        if (mAvatar != null && mAvatar.url == url && (mAvatar == Avatar.undefined || !mAvatar.isDone || mAvatar.texture != null)) return;
        Dispose();
        if (url.Length > 0)
        {
            mAvaUrl = url;
            mAvatar = GetAvatar(url, this);
            enabled = true;
            CancelCallLater(AnimCall);
            CallLater(AnimCall, AssetLoader.ANIM_WAIT_TIME, AddLoadingAnim);
        }
        else if (mLoadDefault)
        {
            mAvatar = Avatar.undefined;
            enabled = true;
        }
    }

    public void Dispose()
    {
        mLoadTex = false;
        mAvaUrl = "";
        enabled = false;
        if (mUITexture != null)
        {
            ApplyTexture(null);
            mFadeValue = 0f;
        }
        mAvatar?.RemoveLoader(this);
        mAvatar = null;
        NUIAssetLoadAnim.Delete(sceneObject);
    }

    protected override void OnDestroyed() => Dispose();

    void AddLoadingAnim()
    {
        if (mUseAnim && mUITexture != null && mAvatar != null && !mAvatar.isDone) NUIAssetLoadAnim.Creat(mUITexture, this, true);
    }

    void ApplyTexture(Texture? tex)
    {
        if (mUITexture == null) return;
        mUITexture.mainTexture = tex;
        mUITexture.material = null;
        mUITexture.CreatePanel();
    }

    protected override void OnEnable()
    {
        if (mUITexture != null && mOnFade == null)
        {
            mOnFade = OnFade;
            mUITexture.onPostFill += mOnFade;
        }
    }

    protected override void OnDisable()
    {
        if (mOnFade == null) return;
        if (mUITexture != null) mUITexture.onPostFill -= mOnFade;
        mOnFade = null;
    }

    void OnFade(UIWidget w, int first, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols) =>
        TkitFade.MultiplyAlpha(cols, first, mFadeValue);

    protected override void OnFrame()
    {
        if (mUITexture == null) { enabled = false; return; }
        if (mLoadTex)
        {
            float dt = Time.unscaledDeltaTime;
            if (texture != null)
            {
                if (mFadeValue < 1f) mFadeValue += FadeIn * dt;
                else { mFadeValue = 1f; enabled = false; }
            }
            else if (mFadeValue > 0f && mUITexture.finalAlpha > 0f) mFadeValue -= FadeOut * dt;
            else
            {
                mFadeValue = 0f;
                ApplyTexture(null);
                enabled = false;
            }
            mUITexture.MarkAsChanged();
        }
        else if (mAvatar != null)
        {
            if (!mAvatar.isDone) mAvatar.OnLoad();
            if (mAvatar.isDone)
            {
                mLoadTex = true;
                ApplyTexture(texture);
            }
        }
    }
}
