using Orix.Engine;

/// <summary>
/// What the list views' item tweens share: a fade of the item's alpha carrier in or out (ending a
/// fade-out by deactivating the item) and a spring slide to a target position. Each kind says where
/// its alpha lives and what its position is.
/// </summary>
public abstract class WrapItemTween<TPos> : Behaviour where TPos : struct
{
    [SavedField] public float strength = 9f;

    /// <summary>Seconds (unscaled) of a full fade.</summary>
    [SavedField] public float fadeTime = 0.2f;

    protected SceneObject? mGo;
    // What a plain scene item fades through when the view's own carrier is missing.
    protected SpriteRenderer? mSr;
    Light? mLight;
    Material? mMat;
    float mBaseIntensity = 1f;
    bool mIsInit;
    float mAlpha = 1f;
    float mThreshold;
    protected TPos mTarget;
    float mFadeTime;

    public bool isActive => mAlpha != 0f;

    /// <summary>Where the item is going (its position once a slide ends).</summary>
    public TPos targetPosition { get { Init(); return mTarget; } }

    /// <summary>Switches an item, through its tween when it has one or a fade is asked for.</summary>
    protected static void Active<TTween>(SceneObject? item, bool value, bool smoothly) where TTween : WrapItemTween<TPos>
    {
        if (item == null) return;
        var tween = item.GetComponent<TTween>();
        if (tween != null) tween.SetActive(value, smoothly);
        else if (smoothly) item.AddComponent<TTween>().SetActive(value, true);
        else item.SetActive(value);
    }

    /// <summary>Moves an item, through its tween when it has one or a slide is asked for, else by <paramref name="place"/>.</summary>
    protected static void Position<TTween>(SceneObject item, TPos value, bool smoothly, Action<SceneObject, TPos> place) where TTween : WrapItemTween<TPos>
    {
        var tween = item.GetComponent<TTween>();
        if (tween != null) tween.SetPosition(value, smoothly);
        else if (smoothly) item.AddComponent<TTween>().SetPosition(value, true);
        else place(item, value);
    }

    protected override void OnAwake() => Init();

    protected void Init()
    {
        if (mIsInit) return;
        mIsInit = true;
        mGo = sceneObject;
        FindCarriers();
        mTarget = HasPosition ? ReadPosition() : default;
        mFadeTime = fadeTime;
    }

    /// <summary>Looks the alpha carriers (and the position) up, once.</summary>
    protected abstract void FindCarriers();

    /// <summary>A light (its intensity scaled from the one it had), else a renderer's material.</summary>
    protected void FindLightOrMaterial()
    {
        var go = mGo!;
        mLight = go.GetComponent<Light>();
        if (mLight != null) mBaseIntensity = mLight.intensity;
        else if (go.GetComponent<Renderer>() is { } r) mMat = r.material;
    }

    protected bool HasLightOrMaterial => mLight != null || mMat != null;

    protected float ReadSceneAlpha()
    {
        if (mSr != null) return mSr.color.a;
        if (mMat != null) return mMat.color.a;
        return 1f;
    }

    protected void WriteSceneAlpha(float value)
    {
        if (mSr != null) mSr.color = mSr.color.WithAlpha(value);
        else if (mMat != null) mMat.color = mMat.color.WithAlpha(value);
        else if (mLight != null) mLight.intensity = mBaseIntensity * value;
    }

    /// <summary>Whether the face found a carrier of its own (a group or widget alpha); else the scene's carriers fade.</summary>
    protected abstract bool HasOwnAlpha { get; }

    /// <summary>The alpha of the face's own carrier; read only while <see cref="HasOwnAlpha"/>.</summary>
    protected abstract float ownAlpha { get; set; }

    float ReadAlpha() => HasOwnAlpha ? ownAlpha : ReadSceneAlpha();

    void WriteAlpha(float value)
    {
        if (HasOwnAlpha) ownAlpha = value;
        else WriteSceneAlpha(value);
    }

    protected abstract bool HasPosition { get; }

    /// <summary>The item's place as the face keeps it; read and written only while <see cref="HasPosition"/>.</summary>
    protected abstract TPos position { get; set; }

    TPos ReadPosition() => position;

    void WritePosition(TPos value) => position = value;

    protected abstract TPos Spring(TPos from, TPos to, float deltaTime);

    protected abstract float SqrDistance(TPos a, TPos b);

    public float alpha
    {
        get { Init(); return ReadAlpha(); }
        set { Init(); WriteAlpha(value); }
    }

    public void SetActive(bool value, bool smoothly)
    {
        Init();
        var go = mGo!;
        if (value)
        {
            mAlpha = 1f;
            if (!smoothly)
            {
                go.SetActive(true);
                alpha = 1f;
                return;
            }
            if (!go.activeInHierarchy)
            {
                go.SetActive(true);
                alpha = 0f;
            }
            StartFade(alpha * fadeTime);
            return;
        }
        mAlpha = 0f;
        if (smoothly && go.activeInHierarchy)
        {
            StartFade((1f - alpha) * fadeTime);
            return;
        }
        alpha = 0f;
        go.SetActive(false);
    }

    void StartFade(float elapsed)
    {
        mFadeTime = elapsed;
        enabled = true;
    }

    public void SetPosition(TPos value, bool smoothly)
    {
        Init();
        mTarget = value;
        if (smoothly && mGo!.activeInHierarchy)
        {
            enabled = true;
            return;
        }
        if (HasPosition) WritePosition(mTarget);
    }

    protected override void OnEnable() => mThreshold = 0f;

    protected override void OnDisable()
    {
        alpha = mAlpha;
        mFadeTime = fadeTime;
        if (HasPosition) WritePosition(mTarget);
    }

    protected override void OnFrame()
    {
        float dt = Time.unscaledDeltaTime;
        float a = alpha;
        if (a != mAlpha)
        {
            if (fadeTime > 1e-4f)
            {
                mFadeTime += dt;
                a = EngineMath.Lerp(a, mAlpha, EngineMath.Clamp01(mFadeTime / fadeTime));
            }
            else a = mAlpha;
            alpha = a;
        }
        if (mAlpha == 0f)
        {
            if (a != 0f) return;
            if (HasPosition) WritePosition(mTarget);
            enabled = false;
            sceneObject.SetActive(false);
            return;
        }
        if (!HasPosition)
        {
            if (a == mAlpha) enabled = false;
            return;
        }
        var pos = ReadPosition();
        if (mThreshold == 0f) mThreshold = 1e-5f * SqrDistance(pos, mTarget);
        pos = Spring(pos, mTarget, dt);
        if (SqrDistance(pos, mTarget) <= mThreshold)
        {
            pos = mTarget;
            if (a == mAlpha) enabled = false;
        }
        WritePosition(pos);
    }
}
