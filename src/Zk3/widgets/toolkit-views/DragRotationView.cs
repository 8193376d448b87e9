/*
 * Turns a ring of child objects by dragging and by decaying momentum. The DragRotationContents
 * that CheckChilds puts on the children report to OnPress and Drag; Drag turns the ring at once
 * and feeds _momentum, which OnLateFrame spends after release. Angle changes pass through the
 * Angle setter to UpdateAngle, which redoes scale, colour and depth. Here only CheckChilds fills
 * mChilds, so it must run before the children can be shaded or snapped, and again after children
 * are added.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// A self-contained carousel of its direct children about one local axis: dragging any child turns
/// the circle; children face the viewer, shrink with distance, darken when turned away and are drawn
/// nearest on top; after release the circle coasts, snaps to a child or stops.
/// </summary>
public class DragRotationView : Behaviour
{
    public enum ViewAxis { X = 0, Y = 1, Z = 2 }

    public enum DragEffect { None = 0, Align = 1, Momentum = 2 }

    /// <summary>
    /// In each millisecond step a momentum m turns the ring 0.06m degrees and shrinks to 0.991m, so
    /// a whole coast covers about 0.06m / 0.009 = m / 0.15 degrees. The factor 0.15 in OnPress and
    /// AlignChild follows from these two constants and must change with them.
    /// </summary>
    const float Decay = 0.991f;
    const float StepTravel = 0.06f;
    /// <summary>
    /// Still times Decay: about the momentum left when a coast ends, added to a snap's momentum
    /// because that remainder is never travelled.
    /// </summary>
    const float Rest = 9.91e-5f;
    const float Still = 1e-4f;

    [SavedField] public float angle;
    [SavedField] public float dragScale = 1f;
    [SavedField] public float radius = 300f;
    [SavedField] public float focalLength = 500f;
    [SavedField] public ViewAxis axis = ViewAxis.Y;
    [SavedField] public DragEffect dragEffect = DragEffect.Momentum;
    [SavedField] public float posOffset;
    [SavedField] public int widgetDepthOffset = 1;
    [SavedField] public float momentumAmount = 35f;
    [NotSaved] public int childCount;
    /// <summary>
    /// Ordered by name only during layout; UpdateAngle re-sorts it from far to near, so a child's
    /// index changes as the ring turns.
    /// </summary>
    [NotSaved] public List<Transform>? mChilds;

    /// <summary>Called when a coasting or snapping turn comes to rest unpressed.</summary>
    public Action? onStopMove;

    [NotSaved] public Transform? pressTag;
    float _momentum;
    bool _isDrag, _isPressed, _moveFlag;

    public Transform Trans => transform;
    public bool IsDrag => _isDrag;
    public bool IsPressed => _isPressed;

    /// <summary>True while the momentum is above 0 (a turn towards negative angles reads false).</summary>
    public bool isRotating => _momentum > 0f;

    public float Angle
    {
        get => angle;
        set
        {
            float v = Normalize(value);
            // Compared after normalizing, so adding a full turn does nothing.
            if (v == angle) return;
            angle = v;
            UpdateAngle();
        }
    }

    public float Radius { get => radius; set { if (radius == value) return; radius = value; CheckChilds(); } }
    public float FocalLength { get => focalLength; set { if (focalLength == value) return; focalLength = value; CheckChilds(); } }
    public ViewAxis Axis { get => axis; set { if (axis == value) return; axis = value; CheckChilds(); } }
    public DragEffect Effect { get => dragEffect; set => dragEffect = value; }
    public float MomentumAmount { get => momentumAmount; set => momentumAmount = value; }

    /// <summary>The child at the front; writing snaps to the child at that position of the (depth-ordered) list.</summary>
    public int CurIndex
    {
        get
        {
            int n = mChilds?.Count ?? 0;
            if (n == 0) return 0;
            // With 4 children and an angle of -90, -1 - 4 = -5 gives k = 5, which the modulo below
            // folds to 1.
            int k = -(int)Math.Round(angle * n / 360.0 - n, MidpointRounding.ToEven);
            return ((k % n) + n) % n;
        }
        set
        {
            if (mChilds == null || value < 0 || value >= mChilds.Count) return;
            AlignChild(mChilds[value]);
        }
    }

    /// <summary>An angle in (−180, 180].</summary>
    public static float Normalize(float a)
    {
        // The remainder keeps the sign of a and lies within a turn, so one correction is enough:
        // 270 becomes -90 and -180 becomes 180.
        float r = a % 360f;
        if (r > 180f) r -= 360f;
        if (r <= -180f) r += 360f;
        return r;
    }

    /// <summary>Lays the direct children out again on the circle, ordered by name.</summary>
    public void CheckChilds()
    {
        var t = transform;
        int n = t.childCount;
        if (n == 0) return;
        var list = new List<Transform>(n);
        for (int i = 0; i < n; i++) list.Add(t.GetChild(i));
        // Ordinal order compares character by character, so "item10" comes before "item2".
        list.Sort(static (a, b) => string.CompareOrdinal(a.name, b.name));
        for (int i = 0; i < n; i++)
        {
            // With 4 children and radius 300, child 1 gets s = 300 and c = 0. Child 0 starts at
            // the front, or at the top for the Z axis.
            float a = 2f * MathF.PI * i / n, s = radius * MathF.Sin(a), c = radius * MathF.Cos(a);
            var child = list[i];
            child.localPosition = axis switch
            {
                ViewAxis.X => new Vector3(0f, s, -c),
                ViewAxis.Y => new Vector3(s, 0f, -c),
                _ => new Vector3(s, c, 0f),
            };
            var contents = child.GetComponent<DragRotationContents>() ?? child.sceneObject.AddComponent<DragRotationContents>();
            contents.dragView = this;
        }
        childCount = n;
        mChilds = list;
        UpdateAngle();
    }

    /// <summary>A child's angle on the circle from its local position, in [−180, 180].</summary>
    public float ChildAngle(Transform child)
    {
        var p = child.localPosition;
        float r = radius != 0f ? radius : 1f;
        // Rounding can push the ratio slightly past 1, where Acos would return NaN.
        float deg(float x) => MathF.Acos(Math.Clamp(x, -1f, 1f)) * 57.29578f;
        // Acos only yields 0 to 180, so the sign comes from the side the child lies on.
        return axis switch
        {
            ViewAxis.X => p.y < 0f ? -deg(-p.z / r) : deg(-p.z / r),
            ViewAxis.Y => p.x < 0f ? -deg(-p.z / r) : deg(-p.z / r),
            _ => p.x < 0f ? -deg(p.y / r) : deg(p.y / r),
        };
    }

    /// <summary>Turns the circle to <see cref="angle"/> and shades, scales and orders the children.</summary>
    public void UpdateAngle()
    {
        var t = transform;
        var euler = axis switch
        {
            ViewAxis.X => new Vector3(angle, 0f, 0f),
            ViewAxis.Y => new Vector3(0f, -angle, 0f),
            _ => new Vector3(0f, 0f, -angle),
        };
        t.localEulerAngles = euler;
        if (mChilds == null) return;
        mChilds.RemoveAll(c => c == null);
        var parent = t.parent;
        // Depth is measured from the parent's plane in the parent's units, so scaling the whole
        // interface does not alter the perspective.
        float pz = parent != null ? parent.position.z : 0f, ps = parent != null ? parent.lossyScale.z : 1f;
        if (ps == 0f) ps = 1f;
        foreach (var child in mChilds)
        {
            // Cancels the ring's turn so the child keeps facing the viewer.
            child.localEulerAngles = -euler;
            float dz = (child.position.z - pz) / ps;
            // With focal length 500, a dz of -300 gives 2.5 and 300 gives 0.625. At -500 or nearer
            // the quotient would be infinite or negative, hence the separate case.
            float s = dz <= -focalLength ? float.MaxValue : focalLength / (focalLength + dz);
            child.localScale = new Vector3(s, s, s);
            // Brightness is 1 at the front, 0.75 at the side and 0.5 at the back.
            float e = axis == ViewAxis.Z ? 1f : 1f - MathF.Abs(Normalize(ChildAngle(child) + angle)) / 360f;
            if (posOffset != 0f && axis != ViewAxis.Z)
            {
                var lp = child.localPosition;
                // Runs from half of posOffset at the front through 0 at the side to minus half at
                // the back. It moves the child along the turning axis, a coordinate ChildAngle
                // does not read, so the layout angle survives.
                float lift = (e - 0.75f) * posOffset * 2f;
                child.localPosition = axis == ViewAxis.X ? new Vector3(lift, lp.y, lp.z) : new Vector3(lp.x, lift, lp.z);
            }
            // Widgets with a BindWidgetColor already take their tint from the bound widget. The
            // others lose their own colour and alpha here.
            foreach (var w in child.GetComponentsInChildren<UIWidget>(true))
                if (w.GetComponent<BindWidgetColor>() == null) w.color = new Color(e, e, e, 1f);
        }
        // Farthest first, so the index, and with it the depth, grows towards the viewer.
        mChilds.Sort(static (a, b) => a.position.z > b.position.z ? -1 : 1);
        int off = widgetDepthOffset;
        for (int i = 0; i < mChilds.Count; i++)
        {
            var child = mChilds[i];
            var panel = child.GetComponent<UIPanel>();
            if (panel != null)
            {
                // Base strips the layer given by the previous pass: with an offset of 10, depth 23
                // at index 4 becomes 3 + 40 = 43. Own depths must stay below the offset to keep
                // their order.
                panel.depth = Base(panel.depth, off) + i * off;
                continue;
            }
            foreach (var w in child.GetComponentsInChildren<UIWidget>(true))
                if (w.GetComponent<BindWidgetDepth>() == null) w.depth = Base(w.depth, off) + i * off;
        }
    }

    /// <summary>
    /// An offset of 0 would make the remainder throw, so the depth is left alone.
    /// </summary>
    static int Base(int depth, int off) => off == 0 ? depth : depth % off;

    /// <summary>A press (true) or release (false) of one of the children.</summary>
    public void OnPress(Transform? child, bool pressed)
    {
        if (pressed)
        {
            _isPressed = true;
            pressTag = child;
            _momentum = 0f;
            _isDrag = false;
            return;
        }
        pressTag = null;
        _isPressed = false;
        int n = mChilds?.Count ?? 0;
        if (dragEffect != DragEffect.Align || n == 0) return;
        // The degrees the current momentum would still travel, so the snap goes to the slot
        // nearest the natural end of the coast.
        float p = MathF.Abs(_momentum) > Still ? (_momentum - Rest) / 0.15f : 0f;
        int k = (int)Math.Round((angle + p) * n / 360.0, MidpointRounding.ToEven);
        // With 4 children, angle 30 and momentum 3, the coast would end near 50; that rounds to
        // slot 1 at 90 degrees, so momentum becomes about 60 * 0.15 = 9.
        _momentum = (k * 360f / n - angle) * 0.15f + Rest;
    }

    /// <summary>A drag of a child by <paramref name="delta"/> turns the circle and builds momentum.</summary>
    public void Drag(Vector2 delta)
    {
        _isDrag = true;
        var d = delta * dragScale;
        float step;
        switch (axis)
        {
            case ViewAxis.Y: step = d.x; break;
            case ViewAxis.X: step = d.y; break;
            default:
                // About the Z axis the turning direction depends on where the held child is, so a
                // drag without one turns nothing.
                if (pressTag == null) return;
                float a = Normalize(ChildAngle(pressTag) + angle) / 57.29578f;
                var radial = new Vector2(MathF.Sin(a), MathF.Cos(a));
                var tangent = new Vector2(MathF.Cos(a), -MathF.Sin(a));
                // The cross product with the radius is the length of the drag along the circle;
                // the tangent supplies its sign. For a child at the top, a drag of (10, 3) gives
                // 10.
                step = MathF.Abs(radial.x * d.y - radial.y * d.x);
                if (Vector2.Dot(d, tangent) < 0f) step = -step;
                break;
        }
        Angle += step;
        // From rest, a step of 2 with amount 35 aims at 0.7 and reaches 0.469.
        _momentum = EngineMath.Lerp(_momentum, _momentum + step * momentumAmount * 0.01f, 0.67f);
    }

    /// <summary>Starts a snap that brings <paramref name="child"/> to the front.</summary>
    public void AlignChild(Transform? child)
    {
        if (child == null || mChilds == null || !mChilds.Contains(child)) return;
        // A child 90 degrees from the front gets about -13.5, whose coast turns the ring by -90.
        // Normalizing picks the shorter way round.
        _momentum = Normalize(ChildAngle(child) + angle) * -0.15f + Rest;
    }

    protected override void OnLateFrame()
    {
        if (MathF.Abs(_momentum) > Still)
        {
            // The cap keeps a long frame from making the ring jump, and whole millisecond steps
            // make the coast nearly independent of frame rate.
            int ms = UISpring.Milliseconds(MathF.Min(Time.deltaTime, 0.04f));
            float travel = 0f;
            for (int i = 0; i < ms; i++)
            {
                travel += StepTravel * _momentum;
                _momentum *= Decay;
            }
            // While a child is held, or with DragEffect.None, momentum still decays but turns
            // nothing.
            if (pressTag == null && dragEffect != DragEffect.None) Angle += travel;
            _moveFlag = true;
            return;
        }
        _momentum = 0f;
        // Set only while momentum is being spent, so onStopMove is called once per stop; a stop
        // with a child held clears the flag without a call.
        if (!_moveFlag) return;
        _moveFlag = false;
        if (pressTag == null) onStopMove?.Invoke();
    }
}
