using Orix.Engine;

/// <summary>
/// What the canvas and toolkit loaders share: one asset and one material asked for by name, loaded
/// with this loader registered, the delayed loading animation, and the completion steps. The
/// subclass knows its target widget and how an asset or material is applied to it.
/// </summary>
public abstract class NamedAssetLoader : AssetLoader
{
    protected const float FadeIn = 3.33f, FadeOut = 5f;
    protected const string AnimCall = "AddLoadingAnim";

    [SavedField("mAssetName")] internal string _assetName = "";
    [SavedField("mAssetType")] protected string _assetType = "";
    [SavedField("mMatName")] protected string _matName = "";
    public bool async;
    public bool showDefault;
    public bool showLoading;
    public bool smoothly;
    protected Asset? _asset;
    protected Asset? _matAsset;
    protected float _fadeValue;
    protected EngineObject? _res;

    public string assetName => _assetName;
    public Asset? asset => _asset;
    public string assetType { get => _assetType; set => _assetType = value ?? ""; }
    internal float fadeValue => _fadeValue;
    public Material? material => _matAsset != null && _matAsset.isDone ? _matAsset.material : null;

    /// <summary>The loaded texture; the default texture where the asset gave none and <see cref="showDefault"/> is set.</summary>
    public Texture? texture
    {
        get
        {
            if (_asset == null || !_asset.isDone) return null;
            var t = _asset.texture;
            if (t != null) return t;
            return showDefault ? AssetManager.defaultTexture : null;
        }
    }

    public override float process => _asset?.process ?? 0f;
    public override bool isDone => _asset?.isDone ?? false;
    public override bool isTimeOut => _asset?.isTimeOut ?? false;
    public override string processMsg { get => _asset?.processMsg ?? ""; set { if (_asset != null) _asset.processMsg = value ?? ""; } }

    /// <summary>True when there is a target (looked up again when missing); logs the loader's warning when not.</summary>
    protected abstract bool FindTarget();

    protected abstract bool hasTarget { get; }

    protected abstract void AddLoadingAnim();

    protected abstract void SetAsset();

    protected abstract void SetMaterial();

    /// <summary>Lets the held asset go (the subclass decides how the widget shows that).</summary>
    protected abstract void DisposeAsset();

    /// <summary>Starts a load in the background with the given spinner and fade flags (the widgets' load extensions).</summary>
    internal void StartAsync(string? name, bool showDefault, bool showLoading, bool smoothly)
    {
        this.showDefault = showDefault;
        this.showLoading = showLoading;
        this.smoothly = smoothly;
        async = true;
        Load(name);
    }

    /// <summary>Loads at once; the spinner and fade flags stay as they are.</summary>
    internal void StartSync(string? name, bool showDefault)
    {
        this.showDefault = showDefault;
        async = false;
        Load(name);
    }

    /// <summary>Loads the asset and material named in the saved fields, when there is a target.</summary>
    protected void LoadSaved()
    {
        if (!string.IsNullOrEmpty(_assetName)) Load(_assetName);
        if (!string.IsNullOrEmpty(_matName)) LoadMaterial(_matName);
    }

    void Request(string name)
    {
        if (async) AssetManager.LoadAssetAsync(name, this);
        else AssetManager.LoadAsset(name, this);
    }

    public void Load(string? name)
    {
        if (!FindTarget()) return;
        if (_asset == null || _asset.name != name) DisposeAsset();
        if (string.IsNullOrEmpty(name)) return;
        _assetName = name;
        _res = AssetLink.FORCE_APPLY_FROM;
        Request(name);
    }

    public void LoadMaterial(string? name)
    {
        if (!FindTarget()) return;
        if (_matAsset == null || _matAsset.name != name)
        {
            _matAsset?.RemoveLoader(this);
            _matAsset = null;
            SetMaterial();
            _matName = "";
        }
        if (string.IsNullOrEmpty(name)) return;
        _matName = name;
        Request(name);
    }

    public override void OnAssetAdd(Asset asset)
    {
        if (asset.name == _assetName)
        {
            _asset = asset;
            if (showLoading && !asset.isDone)
            {
                CancelCallLater(AnimCall);
                if (hasTarget) CallLater(AnimCall, ANIM_WAIT_TIME, AddLoadingAnim);
            }
        }
        if (asset.name == _matName) _matAsset = asset;
    }

    public override void OnAssetComplete(Asset asset)
    {
        if (ReferenceEquals(asset, _asset))
        {
            CancelCallLater(AnimCall);
            if (smoothly && hasTarget) enabled = true;
            SetAsset();
        }
        else if (ReferenceEquals(asset, _matAsset)) SetMaterial();
        base.OnAssetComplete(asset);
    }

    public override bool Contains(Asset asset) => ReferenceEquals(asset, _asset) || ReferenceEquals(asset, _matAsset);

    public override void Dispose()
    {
        DisposeAsset();
        _matAsset?.RemoveLoader(this);
        _matAsset = null;
        SetMaterial();
        _matName = "";
    }
}

/// <summary>
/// A named-asset loader for one kind of target on its own object (a canvas graphic, a toolkit widget):
/// the lookup of that target, its warning, and the fade both loaders run in unscaled time.
/// </summary>
public abstract class NamedAssetLoader<TTarget> : NamedAssetLoader where TTarget : Component
{
    protected TTarget? _target;

    /// <summary>What the warning calls a missing target.</summary>
    protected abstract string targetKind { get; }

    protected override void OnAwake()
    {
        enabled = false;
        _target = sceneObject.GetComponent<TTarget>();
        if (_target == null) return;
        LoadSaved();
    }

    protected override bool hasTarget => _target != null;

    /// <summary>Ends the load of the loader of this type on <paramref name="target"/>'s object when it serves that target.</summary>
    internal static void UnloadFrom<TLoader>(TTarget? target) where TLoader : NamedAssetLoader<TTarget>
    {
        if (target == null) return;
        var loader = target.sceneObject.GetComponent<TLoader>();
        if (loader != null && loader._target == target) loader.Dispose();
    }

    protected override bool FindTarget()
    {
        if (_target == null) _target = sceneObject.GetComponent<TTarget>();
        if (_target != null) return true;
        EngineLog.LogWarning("no " + targetKind + " in the " + GetType().Name + "[" + this + "]");
        return false;
    }

    /// <summary>
    /// One frame of the fade: in towards 1 while <paramref name="loaded"/>, else out towards 0 (at once
    /// unless <paramref name="fadesOut"/>), where the next asset goes in. Reaching either end stops the loader.
    /// </summary>
    protected void StepFade(bool loaded, bool fadesOut)
    {
        float dt = Time.unscaledDeltaTime;
        if (loaded)
        {
            if (_fadeValue < 1f) _fadeValue += FadeIn * dt;
            if (_fadeValue < 1f) return;
            _fadeValue = 1f;
            enabled = false;
            return;
        }
        if (fadesOut && _fadeValue > 0f) _fadeValue -= FadeOut * dt;
        if (fadesOut && _fadeValue > 0f) return;
        _fadeValue = 0f;
        enabled = false;
        SetAsset();
    }
}
