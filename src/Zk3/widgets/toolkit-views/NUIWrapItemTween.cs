using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Fades a toolkit list item in and out through its widget or panel and slides it to a new local
/// position. The toolkit list views reach it only through <see cref="Active"/> and <see cref="Position"/>.
/// </summary>
public class NUIWrapItemTween : Behaviour
{
    [SavedField] public float strength = 9f;

    /// <summary>Seconds (unscaled) of a full fade.</summary>
    [SavedField] public float fadeTime = 0.2f;

    SceneObject? mGo;
    Transform? mTrans;
    UIRect? mRect;
    SpriteRenderer? mSr;
    Light? mLight;
    Material? mMat;
    float mBaseIntensity = 1f;
    bool mIsInit;
    float mAlpha = 1f;
    float mThreshold;
    Vector3 mTarget;
    float mFadeTime;

    public bool isActive => mAlpha != 0f;

    /// <summary>Where the item is going (its local position once a slide ends).</summary>
    public Vector3 targetPosition { get { Init(); return mTarget; } }

    public static void Active(SceneObject? item, bool value, bool smoothly)
    {
        if (item == null) return;
        var tween = item.GetComponent<NUIWrapItemTween>();
        if (tween != null) tween.SetActive(value, smoothly);
        else if (smoothly) item.AddComponent<NUIWrapItemTween>().SetActive(value, true);
        else item.SetActive(value);
    }

    /// <summary>Moves an item to the local position <paramref name="value"/>.</summary>
    public static void Position(SceneObject? item, Vector3 value, bool smoothly)
    {
        if (item == null) return;
        var tween = item.GetComponent<NUIWrapItemTween>();
        if (tween != null) tween.SetPosition(value, smoothly);
        else if (smoothly) item.AddComponent<NUIWrapItemTween>().SetPosition(value, true);
        else if (item.transform.localPosition != value) item.transform.localPosition = value;
    }

    protected override void OnAwake() => Init();

    void Init()
    {
        if (mIsInit) return;
        mIsInit = true;
        mGo = sceneObject;
        mTrans = transform;
        mRect = mGo.GetComponent<UIRect>();
        mSr = mGo.GetComponent<SpriteRenderer>();
        mTarget = mTrans.localPosition;
        mFadeTime = fadeTime;
        if (mRect != null || mSr != null) return;
        mLight = mGo.GetComponent<Light>();
        if (mLight != null) { mBaseIntensity = mLight.intensity; return; }
        if (mGo.GetComponent<Renderer>() is { } r) mMat = r.material;
        // An item whose widget sits on a child fades through that child.
        if (mMat == null) mRect = mGo.GetComponentInChildren<UIRect>(true);
    }

    public float alpha
    {
        get
        {
            Init();
            if (mRect != null) return mRect.alpha;
            if (mSr != null) return mSr.color.a;
            if (mMat != null) return mMat.color.a;
            return 1f;
        }
        set
        {
            Init();
            if (mRect != null) mRect.alpha = value;
            else if (mSr != null) mSr.color = mSr.color.WithAlpha(value);
            else if (mMat != null) mMat.color = mMat.color.WithAlpha(value);
            else if (mLight != null) mLight.intensity = mBaseIntensity * value;
        }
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

    public void SetPosition(Vector3 value, bool smoothly)
    {
        Init();
        mTarget = value;
        if (smoothly && mGo!.activeInHierarchy)
        {
            enabled = true;
            return;
        }
        mTrans!.localPosition = mTarget;
    }

    protected override void OnEnable() => mThreshold = 0f;

    protected override void OnDisable()
    {
        alpha = mAlpha;
        mFadeTime = fadeTime;
        if (mTrans != null) mTrans.localPosition = mTarget;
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
            mTrans!.localPosition = mTarget;
            enabled = false;
            sceneObject.SetActive(false);
            return;
        }
        var pos = mTrans!.localPosition;
        if (mThreshold == 0f) mThreshold = 1e-5f * (pos - mTarget).sqrMagnitude;
        pos = UIMath.SpringLerp(pos, mTarget, strength, dt);
        if ((pos - mTarget).sqrMagnitude <= mThreshold)
        {
            pos = mTarget;
            if (a == mAlpha) enabled = false;
        }
        mTrans.localPosition = pos;
    }
}
