using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// Fades a list item in and out and slides it to a new place. List views reach it only through
/// <see cref="Active"/> and <see cref="Position"/>, which switch and move items at once when no
/// animation is asked for.
/// </summary>
public class UIWrapItemTween : Behaviour
{
    [SavedField] public float strength = 9f;

    /// <summary>Seconds (unscaled) of a full fade.</summary>
    [SavedField] public float fadeTime = 0.2f;

    SceneObject? mGo;
    RectTransform? mTrans;
    CanvasGroup? mGroup;
    ISpriteColorCarrier? mSr;
    IIntensityCarrier? mLight;
    Material? mMat;
    float mBaseIntensity = 1f;
    bool mIsInit;
    float mAlpha = 1f;
    float mThreshold;
    Vector2 mTarget;
    float mFadeTime;

    public bool isActive => mAlpha != 0f;

    public static void Active(SceneObject? item, bool value, bool smoothly)
    {
        if (item == null) return;
        var tween = item.GetComponent<UIWrapItemTween>();
        if (tween != null) tween.SetActive(value, smoothly);
        else if (smoothly) item.AddComponent<UIWrapItemTween>().SetActive(value, true);
        else item.SetActive(value);
    }

    /// <summary>
    /// Places an item at <paramref name="value"/>, a position from its parent's pivot point, given
    /// the parent's pivot and rectangle size.
    /// </summary>
    public static void Position(SceneObject? item, Vector2 value, Vector2 pivot, Vector2 size, bool smoothly)
    {
        if (item == null || item.transform is not RectTransform rt) return;
        var a = (rt.anchorMax - pivot + (rt.anchorMin - pivot)) * 0.5f;
        var p = value - new Vector2(a.x * size.x, a.y * size.y);
        var tween = item.GetComponent<UIWrapItemTween>();
        if (tween != null) tween.SetPosition(p, smoothly);
        else if (smoothly) item.AddComponent<UIWrapItemTween>().SetPosition(p, true);
        else if (rt.anchoredPosition != p) rt.anchoredPosition = p;
    }

    protected override void OnAwake() => Init();

    void Init()
    {
        if (mIsInit) return;
        mIsInit = true;
        mGo = sceneObject;
        mTrans = transform as RectTransform;
        mGroup = mGo.GetComponent<CanvasGroup>();
        if (mGroup == null && mTrans != null) mGroup = mGo.AddComponent<CanvasGroup>();
        mSr = Carriers.Find<ISpriteColorCarrier>(mGo);
        mTarget = mTrans != null ? mTrans.anchoredPosition : Vector2.zero;
        mFadeTime = fadeTime;
        if (mGroup == null && mSr == null)
        {
            mLight = Carriers.Find<IIntensityCarrier>(mGo);
            if (mLight != null) mBaseIntensity = mLight.intensity;
            else if (Carriers.Find<IMaterialCarrier>(mGo) is { } r) mMat = r.material;
        }
    }

    public float alpha
    {
        get
        {
            Init();
            if (mGroup != null) return mGroup.alpha;
            if (Carriers.Live(mSr)) return mSr!.color.a;
            if (mMat != null) return mMat.color.a;
            return 1f;
        }
        set
        {
            Init();
            if (mGroup != null) mGroup.alpha = value;
            else if (Carriers.Live(mSr)) mSr!.color = mSr.color.WithAlpha(value);
            else if (mMat != null) mMat.color = mMat.color.WithAlpha(value);
            else if (Carriers.Live(mLight)) mLight!.intensity = mBaseIntensity * value;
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

    public void SetPosition(Vector2 value, bool smoothly)
    {
        Init();
        mTarget = value;
        if (smoothly && mGo!.activeInHierarchy)
        {
            enabled = true;
            return;
        }
        if (mTrans != null) mTrans.anchoredPosition = mTarget;
    }

    protected override void OnEnable() => mThreshold = 0f;

    protected override void OnDisable()
    {
        alpha = mAlpha;
        mFadeTime = fadeTime;
        if (mTrans != null) mTrans.anchoredPosition = mTarget;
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
            if (mTrans != null) mTrans.anchoredPosition = mTarget;
            enabled = false;
            sceneObject.SetActive(false);
            return;
        }
        if (mTrans == null)
        {
            if (a == mAlpha) enabled = false;
            return;
        }
        var pos = mTrans.anchoredPosition;
        if (mThreshold == 0f) mThreshold = 1e-5f * (pos - mTarget).sqrMagnitude;
        pos = UIMath.SpringLerp(pos, mTarget, strength, dt);
        if ((pos - mTarget).sqrMagnitude <= mThreshold)
        {
            pos = mTarget;
            if (a == mAlpha) enabled = false;
        }
        mTrans.anchoredPosition = pos;
    }
}
