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

    [SavedField] internal string mAssetName = "";
    [SavedField] protected string mAssetType = "";
    [SavedField] protected string mMatName = "";
    public bool async;
    public bool showDefault;
    public bool showLoading;
    public bool smoothly;
    protected Asset? mAsset;
    protected Asset? mMatAsset;
    protected float mFadeValue;
    protected EngineObject? mRes;

    public string assetName => mAssetName;
    public Asset? asset => mAsset;
    public string assetType { get => mAssetType; set => mAssetType = value ?? ""; }
    internal float fadeValue => mFadeValue;
    public Material? material => mMatAsset != null && mMatAsset.isDone ? mMatAsset.material : null;

    /// <summary>The loaded texture; the default texture where the asset gave none and <see cref="showDefault"/> is set.</summary>
    public Texture? texture
    {
        get
        {
            if (mAsset == null || !mAsset.isDone) return null;
            var t = mAsset.texture;
            if (t != null) return t;
            return showDefault ? AssetManager.defaultTexture : null;
        }
    }

    public override float process => mAsset?.process ?? 0f;
    public override bool isDone => mAsset?.isDone ?? false;
    public override bool isTimeOut => mAsset?.isTimeOut ?? false;
    public override string processMsg { get => mAsset?.processMsg ?? ""; set { if (mAsset != null) mAsset.processMsg = value ?? ""; } }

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
        if (!string.IsNullOrEmpty(mAssetName)) Load(mAssetName);
        if (!string.IsNullOrEmpty(mMatName)) LoadMaterial(mMatName);
    }

    void Request(string name)
    {
        if (async) AssetManager.LoadAssetAsync(name, this);
        else AssetManager.LoadAsset(name, this);
    }

    public void Load(string? name)
    {
        if (!FindTarget()) return;
        if (mAsset == null || mAsset.name != name) DisposeAsset();
        if (string.IsNullOrEmpty(name)) return;
        mAssetName = name;
        mRes = AssetLink.FORCE_APPLY_FROM;
        Request(name);
    }

    public void LoadMaterial(string? name)
    {
        if (!FindTarget()) return;
        if (mMatAsset == null || mMatAsset.name != name)
        {
            mMatAsset?.RemoveLoader(this);
            mMatAsset = null;
            SetMaterial();
            mMatName = "";
        }
        if (string.IsNullOrEmpty(name)) return;
        mMatName = name;
        Request(name);
    }

    public override void OnAssetAdd(Asset asset)
    {
        if (asset.name == mAssetName)
        {
            mAsset = asset;
            if (showLoading && !asset.isDone)
            {
                CancelCallLater(AnimCall);
                if (hasTarget) CallLater(AnimCall, ANIM_WAIT_TIME, AddLoadingAnim);
            }
        }
        if (asset.name == mMatName) mMatAsset = asset;
    }

    public override void OnAssetComplete(Asset asset)
    {
        if (ReferenceEquals(asset, mAsset))
        {
            CancelCallLater(AnimCall);
            if (smoothly && hasTarget) enabled = true;
            SetAsset();
        }
        else if (ReferenceEquals(asset, mMatAsset)) SetMaterial();
        base.OnAssetComplete(asset);
    }

    public override bool Contains(Asset asset) => ReferenceEquals(asset, mAsset) || ReferenceEquals(asset, mMatAsset);

    public override void Dispose()
    {
        DisposeAsset();
        mMatAsset?.RemoveLoader(this);
        mMatAsset = null;
        SetMaterial();
        mMatName = "";
    }
}

/// <summary>
/// A named-asset loader for one kind of target on its own object (a canvas graphic, a toolkit widget):
/// the lookup of that target, its warning, and the fade both loaders run in unscaled time.
/// </summary>
public abstract class NamedAssetLoader<TTarget> : NamedAssetLoader where TTarget : Component
{
    protected TTarget? mTarget;

    /// <summary>What the warning calls a missing target.</summary>
    protected abstract string targetKind { get; }

    protected override void OnAwake()
    {
        enabled = false;
        mTarget = sceneObject.GetComponent<TTarget>();
        if (mTarget == null) return;
        LoadSaved();
    }

    protected override bool hasTarget => mTarget != null;

    /// <summary>Ends the load of the loader of this type on <paramref name="target"/>'s object when it serves that target.</summary>
    internal static void UnloadFrom<TLoader>(TTarget? target) where TLoader : NamedAssetLoader<TTarget>
    {
        if (target == null) return;
        var loader = target.sceneObject.GetComponent<TLoader>();
        if (loader != null && loader.mTarget == target) loader.Dispose();
    }

    protected override bool FindTarget()
    {
        if (mTarget == null) mTarget = sceneObject.GetComponent<TTarget>();
        if (mTarget != null) return true;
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
            if (mFadeValue < 1f) mFadeValue += FadeIn * dt;
            if (mFadeValue < 1f) return;
            mFadeValue = 1f;
            enabled = false;
            return;
        }
        if (fadesOut && mFadeValue > 0f) mFadeValue -= FadeOut * dt;
        if (fadesOut && mFadeValue > 0f) return;
        mFadeValue = 0f;
        enabled = false;
        SetAsset();
    }
}
