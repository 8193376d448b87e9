using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Fades the alpha of the widget or panel on its object (else its sprite renderer, light, renderer
/// material, or the first toolkit rect below it) and hides the object when a fade-out ends at 0.
/// </summary>
public sealed class TweenFade : UITweener
{
    public float from = 1f;
    public float to = 1f;
    bool mCached;
    UIRect? mRect;
    Material? mMat;
    Light? mLight;
    SpriteRenderer? mSr;
    float mBaseIntensity = 1f;

    void Cache()
    {
        if (mCached) return;
        mCached = true;
        mRect = GetComponent<UIRect>();
        if (mRect != null) return;
        mSr = GetComponent<SpriteRenderer>();
        if (mSr != null) return;
        mLight = GetComponent<Light>();
        if (mLight != null) { mBaseIntensity = mLight.intensity; return; }
        var r = GetComponent<Renderer>();
        if (r != null) mMat = r.material;
        if (mMat != null) return;
        foreach (var rect in sceneObject.GetComponentsInChildren<UIRect>(false)) { mRect = rect; break; }
    }

    public float value
    {
        get
        {
            Cache();
            if (mRect != null) return mRect.alpha;
            if (mSr != null) return mSr.color.a;
            if (mMat != null) return mMat.color.a;
            return 1f;
        }
        set
        {
            Cache();
            if (mRect != null) mRect.alpha = value;
            else if (mSr != null) { var c = mSr.color; c.a = value; mSr.color = c; }
            else if (mMat != null) { var c = mMat.color; c.a = value; mMat.color = c; }
            else if (mLight != null) mLight.intensity = mBaseIntensity * value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = from + (to - from) * factor;
        if (isFinished && value <= 0f) sceneObject.SetActive(false);
    }

    public static TweenFade Begin(SceneObject go, bool show, float duration, float delay = 0f)
    {
        var tw = Begin<TweenFade>(go, duration, delay);
        tw.to = show ? 1f : 0f;
        if (go.activeSelf) tw.from = tw.value;
        else
        {
            tw.from = 0f;
            tw.value = 0f;
            if (show) go.SetActive(true);
        }
        if (duration <= 0f || !go.activeInHierarchy)
        {
            tw.Sample(1f, true);
            tw.enabled = false;
        }
        return tw;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
