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

    protected SceneObject? _go;
    // What a plain scene item fades through when the view's own carrier is missing.
    protected SpriteRenderer? _sr;
    Light? _light;
    Material? _mat;
    float _baseIntensity = 1f;
    bool _isInit;
    float _alpha = 1f;
    float _threshold;
    protected TPos _target;
    float _fadeTime;

    public bool isActive => _alpha != 0f;

    /// <summary>Where the item is going (its position once a slide ends).</summary>
    public TPos targetPosition { get { Init(); return _target; } }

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
        if (_isInit) return;
        _isInit = true;
        _go = sceneObject;
        FindCarriers();
        _target = HasPosition ? ReadPosition() : default;
        _fadeTime = fadeTime;
    }

    /// <summary>Looks the alpha carriers (and the position) up, once.</summary>
    protected abstract void FindCarriers();

    /// <summary>A light (its intensity scaled from the one it had), else a renderer's material.</summary>
    protected void FindLightOrMaterial()
    {
        var go = _go!;
        _light = go.GetComponent<Light>();
        if (_light != null) _baseIntensity = _light.intensity;
        else if (go.GetComponent<Renderer>() is { } r) _mat = r.material;
    }

    protected bool HasLightOrMaterial => _light != null || _mat != null;

    protected float ReadSceneAlpha()
    {
        if (_sr != null) return _sr.color.a;
        if (_mat != null) return _mat.color.a;
        return 1f;
    }

    protected void WriteSceneAlpha(float value)
    {
        if (_sr != null) _sr.color = _sr.color.WithAlpha(value);
        else if (_mat != null) _mat.color = _mat.color.WithAlpha(value);
        else if (_light != null) _light.intensity = _baseIntensity * value;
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
        var go = _go!;
        if (value)
        {
            _alpha = 1f;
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
        _alpha = 0f;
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
        _fadeTime = elapsed;
        enabled = true;
    }

    public void SetPosition(TPos value, bool smoothly)
    {
        Init();
        _target = value;
        if (smoothly && _go!.activeInHierarchy)
        {
            enabled = true;
            return;
        }
        if (HasPosition) WritePosition(_target);
    }

    protected override void OnEnable() => _threshold = 0f;

    protected override void OnDisable()
    {
        alpha = _alpha;
        _fadeTime = fadeTime;
        if (HasPosition) WritePosition(_target);
    }

    protected override void OnFrame()
    {
        float dt = Time.unscaledDeltaTime;
        float a = alpha;
        if (a != _alpha)
        {
            if (fadeTime > 1e-4f)
            {
                _fadeTime += dt;
                a = EngineMath.Lerp(a, _alpha, EngineMath.Clamp01(_fadeTime / fadeTime));
            }
            else a = _alpha;
            alpha = a;
        }
        if (_alpha == 0f)
        {
            if (a != 0f) return;
            if (HasPosition) WritePosition(_target);
            enabled = false;
            sceneObject.SetActive(false);
            return;
        }
        if (!HasPosition)
        {
            if (a == _alpha) enabled = false;
            return;
        }
        var pos = ReadPosition();
        if (_threshold == 0f) _threshold = 1e-5f * SqrDistance(pos, _target);
        pos = Spring(pos, _target, dt);
        if (SqrDistance(pos, _target) <= _threshold)
        {
            pos = _target;
            if (a == _alpha) enabled = false;
        }
        WritePosition(pos);
    }
}
