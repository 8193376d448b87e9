using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// A carousel: lays the active children of its object out evenly on a ring about an axis, turns the
/// ring by drags, scrolls and momentum, scales items by perspective, fades them by a curve of their
/// angle, orders their depths by distance, and binds item objects to data entries through a holder,
/// more entries than objects when the ring wraps.
/// </summary>
public partial class NUIRotationView : Behaviour, IRotationView
{
    const int NoneBound = int.MinValue;
    const float RadToDeg = 57.29578f;

    [SavedField("mAxis")] Vector3 _axis = new(0f, 1f, 0f);
    [SavedField("mRadius")] float _radius = 100f;
    [SavedField("mOrginAngle")] float _orginAngle;
    [SavedField("mWrapAngle")] float _wrapAngle;
    [SavedField("mDepthBase")] int _depthBase;
    [SavedField("mDepthSpace")] int _depthSpace;
    [SavedField("mScaleFactor")] float _scaleFactor;
    [SavedField("mAlignItem")] bool _alignItem;
    [SavedField("mFaceFront")] bool _faceFront = true;

    /// <summary>A drag takes its first pointer sample at its first step instead of at the press.</summary>
    [SavedField] public bool smoothDragStart = true;

    /// <summary>How much of each drag step turns into momentum; 0 gives none.</summary>
    [SavedField] public float momentum = 35f;

    /// <summary>Momentum lost per millisecond, in thousandths.</summary>
    [SavedField] public float dampenStrength = 9f;

    [SavedField] public float dragScale = 1f;

    /// <summary>Momentum added per unit of scroll; 0 ignores scrolling.</summary>
    [SavedField] public float scrollFactor = 0.25f;

    [SavedField("mAlphaCure")] AnimationCurve? _alphaCure;
#pragma warning disable CS0649 // set from templates
    [SavedField("mHolderObject")] EngineObject? _holderObject;
#pragma warning restore CS0649

    Transform? _trans;
    float _angle;
    readonly List<Transform> _items = new(8);
    readonly List<Transform> _depthItems = new(8);
    float _itemAngle;
    int _alignItemIndex = -1;
    int _realCount;
    int _wrapOffset;
    int _wrapIndex = NoneBound;
    bool _pressed;
    float _momentum;
    bool _dragStarted;
    Vector2 _lastPos;
    bool _needReset;
    bool _needRePosition;
    bool _needRotate;
    IRotationViewHolder? _holder;

    static readonly Comparison<Transform> s_nameSort = static (a, b) => string.Compare(a.name, b.name, StringComparison.CurrentCulture);
    static readonly Comparison<Transform> s_depthSort = static (a, b) => b.position.z.CompareTo(a.position.z);

    int C => _items.Count;

    bool HolderUsable => _holder != null && !(_holder is EngineObject e && e == null);

    /// <summary>x mod n in 0..n−1, also for negative x.</summary>
    static int Mod(int x, int n) => ((x % n) + n) % n;

    static int Nearest(double x) => (int)Math.Round(x, MidpointRounding.ToEven);

    protected override void OnAwake()
    {
        _trans = transform;
        if (_holderObject != null) _holder = _holderObject as IRotationViewHolder;
        Reset();
    }

    // Properties.

    public Vector3 axis { get => _axis; set { if (_axis == value) return; _axis = value; _needRePosition = true; } }
    public float orginAngle { get => _orginAngle; set { if (_orginAngle == value) return; _orginAngle = value; _needRePosition = true; } }
    public float radius { get => _radius; set { if (_radius == value) return; _radius = value; _needRePosition = true; } }

    public bool alignItem
    {
        get => _alignItem;
        set
        {
            if (_alignItem == value) return;
            _alignItem = value;
            if (value) AlignItem(-1, false);
        }
    }

    public int alignItemIndex
    {
        get
        {
            if (_alignItem && _alignItemIndex >= 0) return _alignItemIndex;
            CheckAlign();
            return _alignItemIndex;
        }
    }

    public IRotationViewHolder? holder
    {
        get => _holder;
        set
        {
            if (ReferenceEquals(_holder, value)) return;
            _holder = value;
            _needReset = true;
        }
    }

    public int realCount
    {
        get => _realCount;
        set
        {
            if (_realCount == value) return;
            _realCount = value;
            _wrapIndex = NoneBound;
            _needRotate = true;
        }
    }

    public bool faceFront
    {
        get => _faceFront;
        set
        {
            if (_faceFront == value) return;
            _faceFront = value;
            foreach (var t in _items)
                if (value) t.rotation = Quaternion.identity;
                else t.localRotation = Quaternion.identity;
        }
    }

    public float scaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (_scaleFactor == value) return;
            _scaleFactor = value;
            if (C == 0) return;
            if (value != 0f) _needRotate = true;
            else foreach (var t in _items) t.localScale = Vector3.one;
        }
    }

    public float wrapAngle
    {
        get => _wrapAngle;
        set
        {
            if (_wrapAngle == value) return;
            _wrapAngle = value;
            CalcWrapOffset();
        }
    }

    public int depthBase { get => _depthBase; set { if (_depthBase == value) return; _depthBase = value; _needRotate = true; } }
    public int depthSpace { get => _depthSpace; set { if (_depthSpace == value) return; _depthSpace = value; _needRotate = true; } }
    public AnimationCurve? alphaCure { get => _alphaCure; set { if (_alphaCure == value) return; _alphaCure = value; _needRotate = true; } }

    /// <summary>At least two items, a radius and an axis: only then do input and momentum turn the ring.</summary>
    public bool shouldRotate => C >= 2 && _radius != 0f && _axis != Vector3.zero;

    public bool isDragging => _pressed && _dragStarted;

    public float currentMomentum
    {
        get => _momentum;
        set
        {
            if (!shouldRotate) return;
            _momentum = value;
            if (_alignItem) AlignItem(-1, false);
        }
    }

    /// <summary>The point of the ring nearest the viewer (who looks along +z), in local space.</summary>
    public Vector3 orginPos
    {
        get
        {
            var n = _axis.normalized;
            float r = _radius;
            if (EngineMath.Approximately(n.z, 0f)) return new Vector3(0f, 0f, -r);
            if (EngineMath.Approximately(n.z, 1f) || EngineMath.Approximately(n.z, -1f)) return new Vector3(r, 0f, 0f);
            float s = MathF.Sqrt(1f - n.z * n.z);
            return new Vector3(n.x * n.z * r / s, n.y * n.z * r / s, -s * r);
        }
    }

    /// <summary>The ring angle, in degrees.</summary>
    public float angle => _angle;

    /// <summary>Virtual position at the front: the slot nearest the front is this mod the item count.</summary>
    int FrontPosition => _itemAngle == 0f ? 0 : Nearest((_angle + _orginAngle) / _itemAngle);

    bool DirectMode => C >= _realCount && _realCount > 0 && C % _realCount == 0;

    void CalcWrapOffset()
    {
        int w = C > 0 ? Mod(Nearest(EngineMath.Repeat(_wrapAngle, 360f) / _itemAngle), C) : 0;
        if (w == _wrapOffset) return;
        _wrapOffset = w;
        _needRotate = true;
    }

    // Items.

    /// <summary>Collects the active children again, sorted by name, and starts from ring angle 0.</summary>
    public void Reset()
    {
        _needReset = false;
        _trans ??= transform;
        _itemAngle = 0f;
        _angle = 0f;
        _alignItemIndex = -1;
        _realCount = 0;
        _wrapOffset = 0;
        _wrapIndex = NoneBound;
        _items.Clear();
        _depthItems.Clear();
        for (int i = 0; i < _trans.childCount; i++)
        {
            var c = _trans.GetChild(i);
            if (!c.sceneObject.activeSelf) continue;
            _items.Add(c);
            _depthItems.Add(c);
        }
        if (C > 0)
        {
            _realCount = C;
            _itemAngle = 360f / C;
            _items.Sort(s_nameSort);
            _wrapOffset = -1;
            CalcWrapOffset();
        }
        RePositionItem();
    }

    /// <summary>Places slot j on the ring at the front point turned by orginAngle − j·φ about the axis.</summary>
    public void RePositionItem()
    {
        _needRePosition = false;
        if (C > 0)
        {
            var front = orginPos;
            for (int j = 0; j < C; j++) _items[j].localPosition = Quaternion.AngleAxis(_orginAngle - j * _itemAngle, _axis) * front;
        }
        _needRotate = true;
    }

    /// <summary>Turns the ring by <paramref name="angle"/> degrees and applies scale, alpha, depth and bindings.</summary>
    public void Rotate(float angle)
    {
        _needRotate = false;
        _angle += angle;
        _trans ??= transform;
        _trans.localRotation = Quaternion.AngleAxis(_angle, _axis);
        int c = C;
        if (c == 0) return;
        float theta = _angle + _orginAngle;
        for (int j = 0; j < c; j++, theta -= _itemAngle)
        {
            var item = _items[j];
            if (_faceFront) item.rotation = Quaternion.identity;
            if (_scaleFactor != 0f)
            {
                float r = _radius, k = 2f * r / _scaleFactor;
                float s = (r + k) / (k + (1f - MathF.Cos(theta / RadToDeg)) * r);
                item.localScale = new Vector3(s, s, s);
            }
            // Without a curve the items keep their alpha.
            if (_alphaCure != null && item.GetComponent<UIRect>() is { } rect)
                rect.alpha = _alphaCure.Evaluate(EngineMath.Repeat(theta, 360f) / 360f);
        }
        if (_depthSpace != 0) SortDepths();
        Bind();
        if (_alignItem) CheckAlign();
    }

    void SortDepths()
    {
        _depthItems.Sort(s_depthSort);
        for (int k = 0; k < _depthItems.Count; k++)
        {
            var item = _depthItems[k];
            int value = _depthBase + k * _depthSpace;
            var p = item.GetComponent<UIPanel>();
            if (p != null)
            {
                var bp = p.GetComponent<BindPanel>();
                if (bp != null && bp.bind != null) bp.depthOffset = value;
                else p.depth = value;
                continue;
            }
            var w = item.GetComponent<UIWidget>();
            if (w == null) continue;
            var bw = w.GetComponent<BindWidgetDepth>();
            if (bw != null && bw.bind != null) bw.depthOffset = value;
            else w.depth = value;
        }
    }

    void Bind()
    {
        int c = C, r = _realCount;
        if (r <= 0)
        {
            _wrapIndex = NoneBound;
            _alignItemIndex = -1;
            return;
        }
        if (DirectMode)
        {
            if (_wrapIndex == r) return;
            _wrapIndex = r;
            if (HolderUsable)
                for (int j = 0; j < c; j++) _holder!.OnRotationViewInitItem(this, _items[j], j % r);
            return;
        }
        int a = FrontPosition, e = a + c, w = _wrapOffset;
        if (e == _wrapIndex) return;
        if (HolderUsable)
        {
            int from, to;
            if (_wrapIndex == NoneBound || Math.Abs((long)e - _wrapIndex) >= c) { from = a; to = a + c; }
            else if (e > _wrapIndex) { from = _wrapIndex; to = e; }
            else { from = a; to = _wrapIndex - c; }
            for (int i = from; i < to; i++) _holder!.OnRotationViewInitItem(this, _items[Mod(i + w, c)], Mod(i - w, r));
        }
        _wrapIndex = e;
    }

    void CheckAlign()
    {
        int index = _realCount > 0 ? Mod(FrontPosition, _realCount) : -1;
        if (index == _alignItemIndex) return;
        _alignItemIndex = index;
        if (index != -1 && _alignItem && HolderUsable) _holder!.OnRotationViewAlignItem(this, index);
    }

    /// <summary>The item object showing real index <paramref name="index"/>, or none outside the window.</summary>
    public Transform? GetItem(int index)
    {
        int c = C, r = _realCount;
        if (index < 0 || index >= r || c == 0) return null;
        if (DirectMode) return _items[index];
        int a = FrontPosition, w = _wrapOffset;
        int lo = Mod(a - w, r);
        // With more items than entries every index shows somewhere in the window.
        if (c < r)
        {
            int hi = Mod(a - w + c, r);
            bool inside = lo <= hi ? lo <= index && index < hi : index >= lo || index < hi;
            if (!inside) return null;
        }
        return _items[Mod(a + w + Mod(index - lo, r), c)];
    }

    public IEnumerable<KeyValuePair<int, Transform>> items
    {
        get
        {
            if (_realCount <= 0) return Array.Empty<KeyValuePair<int, Transform>>();
            return Enumerate();
        }
    }

    IEnumerable<KeyValuePair<int, Transform>> Enumerate()
    {
        int r = _realCount, c = C;
        if (r <= 0 || c == 0) yield break;
        if (DirectMode)
        {
            for (int j = 0; j < r; j++) yield return new(j, _items[j]);
            yield break;
        }
        int a = FrontPosition, w = _wrapOffset;
        for (int i = a; i < a + c; i++) yield return new(Mod(i - w, r), _items[Mod(i + w, c)]);
    }

    // Late in the frame: deferred layout, then momentum.

    protected override void OnLateFrame()
    {
        if (_needReset) Reset();
        if (_needRePosition) RePositionItem();
        if (_needRotate) Rotate(0f);
        float dt = Time.unscaledDeltaTime;
        if (_pressed)
        {
            SpringDampen(ref _momentum, dampenStrength, dt);
            return;
        }
        if (!shouldRotate) return;
        if (MathF.Abs(_momentum) > 0.0001f) Rotate(SpringDampen(ref _momentum, dampenStrength, dt));
        else _momentum = 0f;
    }

    /// <summary>
    /// Decays <paramref name="momentum"/> by (1 − strength/1000) per whole millisecond of the frame
    /// (at most a second) and answers the angle it turns the ring in that time.
    /// </summary>
    public static float SpringDampen(ref float momentum, float strength, float deltaTime)
    {
        int ms = UISpring.Milliseconds(deltaTime);
        // Strength kept inside (0, 1000): outside it the logarithm below is 0 or not a number.
        double s = 1.0 - UISpring.ClampDampen(strength) * 0.001;
        double f = Math.Pow(s, ms);
        float result = (float)(momentum * (f - 1.0) / Math.Log(s) * 0.06);
        momentum = (float)(momentum * f);
        return result;
    }

    /// <summary>Snaps the ring so that a real index (or, for a negative one, the nearest item) rests at the front.</summary>
    public void AlignItem(int index, bool instant)
    {
        int c = C, r = _realCount;
        if (c == 0) return;
        double l = Math.Log(1.0 - UISpring.ClampDampen(dampenStrength) * 0.001);
        int b;
        // Without data entries there is no index to aim at: the nearest item serves.
        if (index < 0 || index > r || r <= 0)
        {
            double p = _angle;
            if (_momentum != 0f) p += _momentum * -0.06 / l;
            b = Nearest((p + _orginAngle) / _itemAngle);
        }
        else
        {
            b = Nearest((_angle + _orginAngle) / _itemAngle);
            int d = index - Mod(b, r);
            if (Math.Abs(d) > r / 2) d += d < 0 ? r : -r;
            b += d;
        }
        float target = b * _itemAngle - _orginAngle;
        if (instant)
        {
            _momentum = 0f;
            _angle = target;
            Rotate(0f);
        }
        else _momentum = (float)(l * (_angle - target) * 16.666666);
    }
}
