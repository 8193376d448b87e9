/*
 * Fades one alpha value of an object between two ends. Cache chooses a single target on first use,
 * and the value property does its reading and writing through that target. Begin sets the ends and
 * OnUpdate writes each step between them, switching the object off if a finished run reads back as
 * zero or less.
 */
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
    bool _cached;
    UIRect? _rect;
    Material? _mat;
    Light? _light;
    SpriteRenderer? _sr;
    float _baseIntensity = 1f;

    /// <summary>
    /// The first match wins and ends the search. The flag is set before looking, so a component
    /// added later is not picked up.
    /// </summary>
    void Cache()
    {
        if (_cached) return;
        _cached = true;
        _rect = GetComponent<UIRect>();
        if (_rect != null) return;
        _sr = GetComponent<SpriteRenderer>();
        if (_sr != null) return;
        _light = GetComponent<Light>();
        // The intensity found here counts as alpha 1: a light of intensity 2 set to 0.5 gets 1.
        if (_light != null) { _baseIntensity = _light.intensity; return; }
        var r = GetComponent<Renderer>();
        if (r != null) _mat = r.material;
        if (_mat != null) return;
        foreach (var rect in sceneObject.GetComponentsInChildren<UIRect>(false)) { _rect = rect; break; }
    }

    public float value
    {
        get
        {
            Cache();
            if (_rect != null) return _rect.alpha;
            if (_sr != null) return _sr.color.a;
            if (_mat != null) return _mat.color.a;
            return 1f;
        }
        set
        {
            Cache();
            if (_rect != null) _rect.alpha = value;
            else if (_sr != null) { var c = _sr.color; c.a = value; _sr.color = c; }
            else if (_mat != null) { var c = _mat.color; c.a = value; _mat.color = c; }
            else if (_light != null) _light.intensity = _baseIntensity * value;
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
        // An active object starts from its present alpha, so a fade turned round at 0.4 goes on
        // from 0.4 without a jump. An inactive one is set to 0 before it is switched on, so it
        // does not flash up at its old alpha.
        if (go.activeSelf) tw.from = tw.value;
        else
        {
            tw.from = 0f;
            tw.value = 0f;
            if (show) go.SetActive(true);
        }
        // An object under an inactive parent gets no frames to play in, so the end state is
        // applied at once. Hiding an object that is already inactive ends here too.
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
