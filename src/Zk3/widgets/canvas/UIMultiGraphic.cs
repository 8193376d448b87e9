/*
 * Keeps an array of quads and turns the live ones into a single canvas mesh. Adding, removing and
 * resizing change the array and the live count; OnPopulateMesh then walks the live slots, places
 * each quad with a matrix and asks the subclass for its texture rectangle through OnGetUV. The
 * indexed setters request a redraw, but writing to a Unit directly does not, so code that does so
 * must mark the vertices dirty itself. Subclasses that hold data per slot have to follow every
 * change of the array length and every shift of the indexes.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// Many independent quads ("units") in one mesh, each with its own position, size, rotation and
/// colour; the subclass gives each unit's texture rectangle. Removed units are parked at the end of
/// the live range and reused by the next addition.
/// </summary>
public abstract class UIMultiGraphic : MaskableGraphic
{
    /// <summary>One quad: centre, size, clockwise rotation in degrees, and a colour multiplied with the graphic's.</summary>
    public class Unit
    {
        public Vector2 pos;
        public Vector2 size = new(16f, 16f);
        public float rotate;
        public Color color = Color.white;

        public Unit() { }

        public Unit(Vector2 pos, Vector2 size, float rotate, Color color)
        {
            this.pos = pos;
            this.size = size;
            this.rotate = rotate;
            this.color = color;
        }

        public void SetPos(float x, float y) => pos = new Vector2(x, y);
        public void SetSize(float w, float h) => size = new Vector2(w, h);
        /// <summary>
        /// Keeps the current alpha, unlike the overload with four values.
        /// </summary>
        public void SetColor(float r, float g, float b) => color = new Color(r, g, b, color.a);
        public void SetColor(float r, float g, float b, float a) => color = new Color(r, g, b, a);
        public void SetAlpha(float a) => color.a = a;
    }

    protected static readonly Vector4 s_defUv = new(0f, 0f, 1f, 1f);
    /// <summary>
    /// Corners of a unit square around the origin: bottom left, top left, top right, bottom right.
    /// The texture coordinates and triangle indexes in OnPopulateMesh rely on this order.
    /// </summary>
    protected static readonly Vector2[] s_defVtx = { new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f) };

    [SavedField("mUnits")] protected Unit?[]? _units;
    protected int _unitCount;
    /// <summary>
    /// Scratch value, set anew for each unit before it is used; it carries nothing between calls.
    /// </summary>
    protected Matrix2D _matrix;

    /// <summary>Slots 0 .. count - 1 are live.</summary>
    public int unitCount
    {
        get => _unitCount;
        set => SetUnitCount(value);
    }

    /// <summary>Length of the slot array (live and parked slots).</summary>
    public int slotCount => _units?.Length ?? 0;

    protected virtual void SetUnitCount(int n)
    {
        if (n == _unitCount) return;
        if (n <= 0)
        {
            // The array is kept, so its units stay parked for reuse.
            _unitCount = 0;
            return;
        }
        int len = _units?.Length ?? 0;
        // Reallocates when the array is too short or at least twice the size needed. With 8 slots,
        // a count of 5 keeps the array, while a count of 4 cuts it to 4 and drops the parked units
        // behind. Only slots past the old length get new units here.
        if (_units == null || len < n || len >= 2 * n)
        {
            var grown = new Unit?[n];
            if (_units != null) Array.Copy(_units, grown, Math.Min(len, n));
            for (int i = len; i < n; i++) grown[i] = new Unit();
            _units = grown;
        }
        _unitCount = n;
    }

    public Unit AddUnit() => AddUnit(Vector2.zero, Vector2.zero, Color.white, 0f);
    public Unit AddUnit(Vector2 pos) => AddUnit(pos, Vector2.zero, Color.white, 0f);
    public Unit AddUnit(Vector2 pos, Vector2 size) => AddUnit(pos, size, Color.white, 0f);

    /// <summary>
    /// Grows one slot early: with 4 slots and 3 live units the array doubles to 8 before the fourth
    /// unit is written. The returned unit can be an object that was removed earlier, so a reference
    /// kept from before the removal would now point at the new quad.
    /// </summary>
    public virtual Unit AddUnit(Vector2 pos, Vector2 size, Color color, float rotate)
    {
        if (_units == null)
        {
            _units = new Unit?[4];
            _unitCount = 0;
        }
        // An editor-set empty array would not grow by doubling.
        if (_unitCount + 1 >= _units.Length) Array.Resize(ref _units, Math.Max(4, _units.Length * 2));
        var u = _units[_unitCount];
        if (u != null)
        {
            // A parked unit still holds its old values, so all four fields are overwritten.
            u.pos = pos; u.size = size; u.color = color; u.rotate = rotate;
        }
        else _units[_unitCount] = u = new Unit(pos, size, rotate, color);
        _unitCount++;
        SetVerticesDirty();
        return u;
    }

    public virtual void RemoveUnit(int idx)
    {
        if (idx < 0 || idx >= _unitCount) return;
        // Saved first because the shift below overwrites its slot. Removing index 1 from A B C D
        // gives A C D with B parked behind them and a count of 3. Draw order is kept, but units
        // after the removed one move down by one index.
        var removed = _units![idx];
        Array.Copy(_units, idx + 1, _units, idx, _unitCount - idx - 1);
        _units[_unitCount - 1] = removed;
        _unitCount--;
        SetVerticesDirty();
    }

    public virtual void ClearUnit()
    {
        // Only the count changes; the units stay in their slots for AddUnit to reuse.
        _unitCount = 0;
        SetVerticesDirty();
    }

    public Unit? GetUnit(int idx) => idx >= 0 && idx < _unitCount ? _units![idx] : null;

    public Unit? this[int idx] => GetUnit(idx);

    // Setters reach any slot of the array (a slot past the count can be prepared before it shows).
    Unit? Slot(int idx) => _units != null && idx >= 0 && idx < _units.Length ? _units[idx] : null;

    /// <summary>
    /// A null argument means "leave this field alone", which lets all the overloads below share one
    /// body. An index outside the array or an empty slot is ignored without a redraw.
    /// </summary>
    void Set(int idx, Vector2? pos = null, Vector2? size = null, Color? color = null, float? rotate = null)
    {
        var u = Slot(idx);
        if (u == null) return;
        if (pos.HasValue) u.pos = pos.Value;
        if (size.HasValue) u.size = size.Value;
        if (color.HasValue) u.color = color.Value;
        if (rotate.HasValue) u.rotate = rotate.Value;
        SetVerticesDirty();
    }

    public void SetUnit(int idx, Vector2 pos, Vector2 size, Color color, float rotate) => Set(idx, pos, size, color, rotate);
    public void SetUnit(int idx, Vector2 pos, Vector2 size, Color color) => Set(idx, pos, size, color);
    public void SetUnit(int idx, Vector2 pos, Vector2 size, float rotate) => Set(idx, pos, size, rotate: rotate);
    public void SetUnit(int idx, Vector2 pos, Vector2 size) => Set(idx, pos, size);
    public void SetUnit(int idx, Vector2 pos, Color color) => Set(idx, pos, color: color);
    public void SetUnit(int idx, Vector2 pos, float rotate) => Set(idx, pos, rotate: rotate);
    public void SetUnit(int idx, Vector2 pos) => Set(idx, pos);
    public void SetUnit(int idx, Color color) => Set(idx, color: color);
    public void SetUnit(int idx, float rotate) => Set(idx, rotate: rotate);
    public void SetUnitPos(int idx, Vector2 pos) => Set(idx, pos);
    public void SetUnitColor(int idx, Color color) => Set(idx, color: color);
    public void SetUnitColor(int idx, Color color, float rotate) => Set(idx, color: color, rotate: rotate);
    public void SetUnitRotate(int idx, float rotate) => Set(idx, rotate: rotate);
    public void SetUnitSize(int idx, Vector2 size) => Set(idx, size: size);
    public void SetUnitSize(int idx, Vector2 size, Color color) => Set(idx, size: size, color: color);
    public void SetUnitSize(int idx, Vector2 size, float rotate) => Set(idx, size: size, rotate: rotate);
    public void SetUnitSize(int idx, Vector2 size, Color color, float rotate) => Set(idx, size: size, color: color, rotate: rotate);

    /// <summary>
    /// These getters read parked slots too, unlike GetUnit, and fall back to zero, white or no
    /// rotation when the slot is missing.
    /// </summary>
    public Vector2 GetUnitPos(int idx) => Slot(idx)?.pos ?? Vector2.zero;
    public Vector2 GetUnitScale(int idx) => Slot(idx)?.size ?? Vector2.zero;
    public Color GetUnitColor(int idx) => Slot(idx)?.color ?? Color.white;
    public float GetUnitRotate(int idx) => Slot(idx)?.rotate ?? 0f;

    /// <summary>The unit's texture rectangle (xMin, yMin, xMax, yMax).</summary>
    public abstract Vector4 OnGetUV(int idx);

    /// <summary>
    /// The count is not a saved field, so it is taken from the array length: each saved slot starts
    /// out live.
    /// </summary>
    protected override void OnStart() => _unitCount = _units?.Length ?? 0;

    /// <summary>
    /// Sizes the rectangle to the box around the rotated corners of the live units. Two unrotated
    /// units of 20 by 10 at x = 0 and x = 30 span -10 to 40 across and -5 to 5 up, which gives 50
    /// by 10.
    /// </summary>
    public override void SetNativeSize()
    {
        if (_unitCount <= 0) return;
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        bool any = false;
        for (int i = 0; i < _unitCount; i++)
        {
            var u = _units![i];
            if (u == null) continue;
            // The angle is negated because a unit's rotation counts clockwise.
            _matrix.SetTRS(u.pos.x, u.pos.y, u.size.x, u.size.y, -u.rotate);
            foreach (var c in s_defVtx)
            {
                var p = _matrix.MultiplyPoint2x3(c);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
                any = true;
            }
        }
        // With no unit measured, min and max still hold their extreme start values and must not
        // reach the rectangle.
        if (!any) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = max - min;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (_unitCount <= 0 || _units == null) return;
        var gc = color;
        for (int i = 0; i < _unitCount && i < _units.Length; i++)
        {
            var u = _units[i];
            // Slots can be null because AddUnit creates a unit only when it reaches an empty slot.
            if (u == null) continue;
            _matrix.SetTRS(u.pos.x, u.pos.y, u.size.x, u.size.y, -u.rotate);
            Color32 c = gc * u.color;
            var uv = OnGetUV(i);
            // Read from the helper rather than computed as 4 * i, since skipped slots add no
            // vertices.
            int start = vh.currentVertCount;
            // Corners pair with the rectangle as (xMin, yMin), (xMin, yMax), (xMax, yMax), (xMax,
            // yMin). For the rectangle (0, 0, 0.5, 1) the third vertex gets (0.5, 1).
            vh.AddVert(_matrix.MultiplyPoint2x3(s_defVtx[0]), c, new Vector2(uv.x, uv.y));
            vh.AddVert(_matrix.MultiplyPoint2x3(s_defVtx[1]), c, new Vector2(uv.x, uv.w));
            vh.AddVert(_matrix.MultiplyPoint2x3(s_defVtx[2]), c, new Vector2(uv.z, uv.w));
            vh.AddVert(_matrix.MultiplyPoint2x3(s_defVtx[3]), c, new Vector2(uv.z, uv.y));
            // The two triangles share the diagonal from the first corner to the third.
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }
}
