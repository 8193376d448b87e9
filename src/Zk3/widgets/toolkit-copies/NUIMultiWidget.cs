/*
 * Fills the toolkit's vertex, texture and colour lists from a list of units, four vertices for
 * each one drawn. The add, remove and Edit methods change that list and flag the geometry, and a
 * later OnFill walks it and hands the units to Draw. While _animTime is above zero, OnUpdate
 * advances a clock and OnFill draws just the unit that FlipBookIndex picks. With _actualBounds on,
 * OnFill also records the box around what it drew, and the corner properties answer with that box
 * instead of the widget's size.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// A widget that draws many transformed copies (units) of its own rectangle; a flip-book mode draws
/// one unit at a time, chosen by a curve over time. Subclasses say where each unit's texels come from.
/// </summary>
public abstract class NUIMultiWidget : UIWidget
{
    /// <summary>One copy of the widget's quad: where, how large, turned how far (clockwise degrees) and tinted how.</summary>
    public class Unit
    {
        public Vector3 pos = Vector3.zero;
        public Vector3 scale = Vector3.one;
        public float rotate;
        public Color color = Color.white;

        public void SetPos(float x, float y, float z) => pos = new Vector3(x, y, z);
        public void SetScale(float x, float y, float z) => scale = new Vector3(x, y, z);
        public void SetColor(float r, float g, float b) => color = new Color(r, g, b, color.a);
        public void SetColor(float r, float g, float b, float a) => color = new Color(r, g, b, a);
        public void SetAlpha(float a) => color.a = a;
    }

    protected static readonly Rect s_defUV = new(0f, 0f, 1f, 1f);

    /// <summary>The units; saved with the widget, so templates carry them. An entry may be empty.</summary>
    [SavedField("mUnits")] protected List<Unit?> _units = new();

    // A template may hold no list at all.
    List<Unit?> Units => _units ??= new();
    [SavedField("mActualBounds")] protected bool _actualBounds;
    /// <summary>
    /// Seconds the clock is divided by to get the place in the flip-book; zero or less turns the
    /// flip-book off and all units are drawn.
    /// </summary>
    [SavedField("mAnimTime")] protected float _animTime;
    [SavedField("mAnimIgnoreTimeScale")] protected bool _animIgnoreTimeScale;
    [SavedField("mAnimCurve")] protected AnimationCurve? _animCurve;
    /// <summary>
    /// Clock of the flip-book in seconds. Only OnUpdate moves it here, so switching the mode off
    /// and on again goes on from where it stood.
    /// </summary>
    protected float _animCurTime;
    /// <summary>
    /// Local box of the last fill made with _actualBounds on. Before such a fill both are zero, so
    /// the corners all sit at the origin.
    /// </summary>
    protected Vector3 _posMin, _posMax;

    public bool isActualBounds { get => _actualBounds; set { _actualBounds = value; MarkAsChanged(); } }
    /// <summary>
    /// Setting true stores a duration of exactly 1, even over an earlier animTime of 3, so a
    /// different duration has to be set afterwards.
    /// </summary>
    public bool isAnima { get => _animTime > 0f; set => _animTime = value ? 1f : 0f; }
    public float animTime { get => _animTime; set => _animTime = value; }
    public bool animIgnoreTimeScale { get => _animIgnoreTimeScale; set => _animIgnoreTimeScale = value; }
    public AnimationCurve? AnimationCurve { get => _animCurve; set => _animCurve = value; }

    /// <summary>Flags the geometry for the next rebuild only.</summary>
    protected void FlagChanged() => mChanged = true;

    /// <summary>
    /// Growing appends empty entries, which draw nothing until GetUnit or an edit gives them a
    /// unit: going from 2 to 5 adds three. Zero or a negative value empties the list.
    /// </summary>
    public virtual int unitCount
    {
        get => Units.Count;
        set
        {
            if (value == Units.Count) return;
            if (value <= 0) Units.Clear();
            else if (value < Units.Count) Units.RemoveRange(value, Units.Count - value);
            else while (Units.Count < value) Units.Add(null);
        }
    }

    public Unit AddUnit() => AddUnit(Vector3.zero, Vector3.one, Color.white, 0f);
    public Unit AddUnit(Vector3 pos) => AddUnit(pos, Vector3.one, Color.white, 0f);
    public Unit AddUnit(Vector3 pos, Vector3 scale) => AddUnit(pos, scale, Color.white, 0f);

    public Unit AddUnit(Vector3 pos, Vector3 scale, Color color, float rotate)
    {
        var u = new Unit { pos = pos, scale = scale, color = color, rotate = rotate };
        Units.Add(u);
        FlagChanged();
        // Runs after the append, so a subclass already sees the new unit in unitCount when it
        // sizes its arrays.
        OnUnitAdded();
        return u;
    }

    /// <summary>After a unit was appended: subclasses grow their per-unit arrays.</summary>
    protected virtual void OnUnitAdded() { }

    /// <summary>
    /// The units behind idx move down by one, so an index kept by a caller names the following unit
    /// afterwards. An index out of range is ignored.
    /// </summary>
    public virtual void RemoveUnit(int idx)
    {
        if (idx < 0 || idx >= Units.Count) return;
        Units.RemoveAt(idx);
        FlagChanged();
    }

    public virtual void ClearUnit()
    {
        Units.Clear();
        FlagChanged();
    }

    /// <summary>The unit at idx (an empty entry gets a default unit first), or none out of range.</summary>
    public Unit? GetUnit(int idx)
    {
        if (idx < 0 || idx >= Units.Count) return null;
        return Units[idx] ??= new Unit();
    }

    /// <summary>
    /// Hands out the live unit: writing to its fields directly goes past Edit, so that write flags
    /// no rebuild.
    /// </summary>
    public Unit? this[int idx] => GetUnit(idx);

    /// <summary>
    /// Common path of the SetUnit family. An index out of range is silently ignored; an empty entry
    /// is first given a default unit, so setting only its colour leaves it at the origin with scale
    /// one. With full it calls MarkAsChanged instead of raising only the mChanged flag; the
    /// SetUnitScale overload that takes nothing but a scale is the one that asks for it.
    /// </summary>
    void Edit(int idx, Action<Unit> set, bool full = false)
    {
        var u = GetUnit(idx);
        if (u == null) return;
        set(u);
        if (full) MarkAsChanged(); else FlagChanged();
    }

    /// <summary>
    /// Each overload writes just the fields it takes, and the unit's other fields keep their
    /// values.
    /// </summary>
    public void SetUnit(int idx, Vector3 pos, Vector3 scale, Color color, float rotate) => Edit(idx, u => { u.pos = pos; u.scale = scale; u.color = color; u.rotate = rotate; });
    public void SetUnit(int idx, Vector3 pos, Vector3 scale, Color color) => Edit(idx, u => { u.pos = pos; u.scale = scale; u.color = color; });
    public void SetUnit(int idx, Vector3 pos, Vector3 scale, float rotate) => Edit(idx, u => { u.pos = pos; u.scale = scale; u.rotate = rotate; });
    public void SetUnit(int idx, Vector3 pos, Vector3 scale) => Edit(idx, u => { u.pos = pos; u.scale = scale; });
    public void SetUnit(int idx, Vector3 pos, Color color) => Edit(idx, u => { u.pos = pos; u.color = color; });
    public void SetUnit(int idx, Vector3 pos, float rotate) => Edit(idx, u => { u.pos = pos; u.rotate = rotate; });
    public void SetUnit(int idx, Vector3 pos) => Edit(idx, u => u.pos = pos);
    public void SetUnit(int idx, Color color) => Edit(idx, u => u.color = color);
    public void SetUnit(int idx, float rotate) => Edit(idx, u => u.rotate = rotate);
    public void SetUnitPos(int idx, Vector3 pos) => Edit(idx, u => u.pos = pos);
    public void SetUnitScale(int idx, Vector3 scale) => Edit(idx, u => u.scale = scale, true);
    public void SetUnitScale(int idx, Vector3 scale, Color color) => Edit(idx, u => { u.scale = scale; u.color = color; });
    public void SetUnitScale(int idx, Vector3 scale, float rotate) => Edit(idx, u => { u.scale = scale; u.rotate = rotate; });
    public void SetUnitScale(int idx, Vector3 scale, Color color, float rotate) => Edit(idx, u => { u.scale = scale; u.color = color; u.rotate = rotate; });
    public void SetUnitColor(int idx, Color color) => Edit(idx, u => u.color = color);
    public void SetUnitColor(int idx, Color color, float rotate) => Edit(idx, u => { u.color = color; u.rotate = rotate; });
    public void SetUnitRotate(int idx, float rotate) => Edit(idx, u => u.rotate = rotate);
    public void SetUnitAlpha(int idx, float alpha) => Edit(idx, u => u.color.a = alpha);

    /// <summary>
    /// Unlike GetUnit this leaves an empty entry empty, so asking for a value does not make a new
    /// copy appear on screen.
    /// </summary>
    Unit? Peek(int idx) => idx >= 0 && idx < Units.Count ? Units[idx] : null;
    public Vector3 GetUnitPos(int idx) => Peek(idx)?.pos ?? Vector3.zero;
    /// <summary>
    /// A missing or empty unit answers zero here, although a newly made unit has scale one.
    /// </summary>
    public Vector3 GetUnitScale(int idx) => Peek(idx)?.scale ?? Vector3.zero;
    public Color GetUnitColor(int idx) => Peek(idx)?.color ?? Color.white;
    public float GetUnitRotate(int idx) => Peek(idx)?.rotate ?? 0f;

    /// <summary>The texture rectangle of the unit at idx.</summary>
    public virtual Rect OnGetUV(int idx) => s_defUV;

    public override Vector3[] localCorners => _actualBounds ? BoundsCorners() : base.localCorners;

    public override Vector3[] worldCorners
    {
        get
        {
            if (!_actualBounds) return base.worldCorners;
            var c = BoundsCorners();
            // BoundsCorners builds a new array on each call, so the corners can be converted to
            // world space in place.
            for (int i = 0; i < 4; i++) c[i] = transform.TransformPoint(c[i]);
            return c;
        }
    }

    /// <summary>
    /// Same corner order as the quad in OnFill: min-min, min-max, max-max, max-min. Depth is
    /// dropped, so z is 0 even for units moved along z.
    /// </summary>
    Vector3[] BoundsCorners() => new[]
    {
        new Vector3(_posMin.x, _posMin.y, 0f), new Vector3(_posMin.x, _posMax.y, 0f),
        new Vector3(_posMax.x, _posMax.y, 0f), new Vector3(_posMax.x, _posMin.y, 0f),
    };

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (_animTime <= 0f) return;
        _animCurTime += _animIgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        // The unit to show depends on the clock, so the geometry is flagged on each update while
        // the flip-book runs.
        FlagChanged();
    }

    /// <summary>The unit the flip-book shows now; -1 for none.</summary>
    public int FlipBookIndex()
    {
        if (Units.Count == 0) return -1;
        // OnFill asks only while _animTime is above zero, which keeps the divisor valid there.
        float f = MathEx.FlotPart(_animCurTime / _animTime);
        if (_animCurve != null) f = _animCurve.Evaluate(f);
        // The curve's value is itself a unit number, not a fraction of the list. With 3 units, 7.5
        // rounds to 8 and 8 % 3 gives unit 2; -0.5 rounds to 0 and shows unit 0, while -0.6 rounds
        // to -1 and shows none.
        int idx = (int)Math.Round(f, MidpointRounding.ToEven);
        // A curve that rounds below zero names no unit: nothing is drawn.
        return idx < 0 ? -1 : idx % Units.Count;
    }

    // The hook runs at the end of a fill that drew, with the vertex count it started from.
    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        // Without units or a texture nothing is added, the recorded box keeps its last value and
        // the post-fill hook does not run.
        if (Units.Count == 0 || mainTexture == null) return;
        // The lists may already hold vertices, so the bounds scan and the hook need to know where
        // this widget's own begin.
        int start = verts.Count;
        var d = drawingDimensions;
        Span<Vector3> quad = stackalloc Vector3[] { new(d.x, d.y, 0f), new(d.x, d.w, 0f), new(d.z, d.w, 0f), new(d.z, d.y, 0f) };
        Color baseColor = _color;
        // finalAlpha replaces the alpha of _color, and it has to be in place before ApplyPMA works
        // on the colour.
        baseColor.a = finalAlpha;
        if (premultipliedAlpha) baseColor = UITools.ApplyPMA(baseColor);
        if (_animTime > 0f)
        {
            int idx = FlipBookIndex();
            if (idx >= 0 && Units[idx] is { } u) Draw(u, idx, quad, baseColor, verts, uvs, cols);
        }
        else
        {
            for (int i = 0; i < Units.Count; i++)
                if (Units[i] is { } u) Draw(u, i, quad, baseColor, verts, uvs, cols);
        }
        if (_actualBounds)
        {
            // Starting from zero keeps the widget's origin inside the box: a lone quad from (10,
            // 10) to (20, 20) gives a box from (0, 0) to (20, 20).
            _posMin = _posMax = Vector3.zero;
            for (int i = start; i < verts.Count; i++)
            {
                _posMin = Vector3.Min(_posMin, verts[i]);
                _posMax = Vector3.Max(_posMax, verts[i]);
            }
        }
        CallPostFill(start, verts, uvs, cols);
    }

    void Draw(Unit u, int idx, ReadOnlySpan<Vector3> quad, Color baseColor, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        // Scales first, then turns, then moves, all about the widget's local origin rather than
        // the quad's centre. The angle is negated because a positive turn about z runs
        // counter-clockwise while units count clockwise.
        var m = Matrix4x4.TRS(u.pos, Quaternion.Euler(0f, 0f, -u.rotate), u.scale);
        var r = OnGetUV(idx);
        // Multiplied channel by channel: a final alpha of 0.5 and a unit alpha of 0.5 give 0.25.
        Color32 c = baseColor * u.color;
        for (int k = 0; k < 4; k++)
        {
            verts.Add(m.MultiplyPoint3x4(quad[k]));
            cols.Add(c);
        }
        // The texture corners follow the order of the quad's corners in OnFill; changing one order
        // without the other would twist or mirror the image.
        uvs.Add(new Vector2(r.xMin, r.yMin));
        uvs.Add(new Vector2(r.xMin, r.yMax));
        uvs.Add(new Vector2(r.xMax, r.yMax));
        uvs.Add(new Vector2(r.xMax, r.yMin));
    }
}
