namespace Orix.Engine.Toolkit;

/// <summary>Told when a panel's clip region moved (its offset or its region changed).</summary>
public delegate void OnClippingMoved(UIPanel panel);

/// <summary>What a panel's next rebuild must redo.</summary>
[Flags]
internal enum PanelChange : byte
{
    None = 0,
    /// <summary>The draw calls are batched again.</summary>
    Batches = 1,
    /// <summary>The widgets are sorted again before batching.</summary>
    Order = 2,
    /// <summary>Every widget is looked at (one joined, left or moved in order, or anything moved), not only those marked changed.</summary>
    Widgets = 4,
    All = Batches | Order | Widgets,
}

/// <summary>
/// Collects the widgets below it, orders them, batches them into draw calls and hands those to
/// the engine's draw list each frame, clipped to its region when asked. Only what changed is refilled.
/// </summary>
public partial class UIPanel : UIRect
{
    /// <summary>Where the toolkit's drawing runs among the engine's render steps (before the draw step).</summary>
    public const int RenderStepOrder = 900;

    static readonly List<UIPanel> s_list = new();
    // The frame's copy of the panel list, reused so drawing allocates nothing once warm.
    static readonly List<UIPanel> s_renderList = new();
    static readonly Action s_renderStep = RenderAll;
    static long s_nextSequence;

    /// <summary>Live panels in drawing order.</summary>
    public static IReadOnlyList<UIPanel> list => s_list;

    [SavedField("mDepth")] int _depth;
    [SavedField("mAlpha")] float _alpha = 1f;
    [SavedField("mClipping")] UIDrawCall.Clipping _clipping = UIDrawCall.Clipping.None;
    [SavedField("mClipRange")] Vector4 _clipRange = new(0f, 0f, 300f, 200f);
    [SavedField("mClipSoftness")] Vector2 _clipSoftness = new(4f, 4f);
    [SavedField("mClipOffset")] Vector2 _clipOffset = Vector2.zero;
    public int sortingOrder;

    public OnClippingMoved? onClipMove;

    public readonly List<UIWidget> widgets = new();
    public readonly List<UIDrawCall> drawCalls = new();

    long _sequence;
    PanelChange _changes = PanelChange.All;
    // Widgets marked changed since the last rebuild; a frame with only these walks only them. A widget
    // carries the round it was listed in, so it is listed once per round (rounds are unique across panels).
    readonly List<UIWidget> _changedWidgets = new();
    long _changedRound = ++s_changedRounds;
    static long s_changedRounds;
    Matrix4x4 _worldToLocal = Matrix4x4.identity;
    UIPanel? _parentPanel;
    // What the last rebuild saw; each reading that moved triggers only the work depending on it.
    Remembered<(Matrix4x4 LocalToWorld, Matrix4x4 Camera, Rect Pixels)> _mapping;
    Remembered<float> _seenAlpha;
    Remembered<UIPanel?> _seenParent;
    Remembered<long> _seenPose;
    // Widgets with a per-frame step of their own, run every frame even when nothing else changed.
    readonly List<UIWidget> _updating = new();

    /// <summary>Widgets refilled in the last rebuild; for tests and tuning.</summary>
    public int lastFillCount { get; private set; }

    /// <summary>Widgets looked at in the last rebuild (none in a frame where nothing changed); for tests and tuning.</summary>
    public int lastWalkCount { get; private set; }

    public int depth
    {
        get => _depth;
        set { if (_depth != value) { _depth = value; SortPanels(); } }
    }

    public override float alpha
    {
        get => _alpha;
        set
        {
            float v = EngineMath.Clamp01(value);
            if (_alpha == v) return;
            // Every panel compares its final alpha each frame, so those below see this too.
            _alpha = v;
        }
    }

    public float finalAlpha => CalculateFinalAlpha();

    public override float CalculateFinalAlpha()
    {
        var parent = ParentPanel();
        return parent != null ? parent.CalculateFinalAlpha() * _alpha : _alpha;
    }

    public UIDrawCall.Clipping clipping
    {
        get => _clipping;
        set { if (_clipping != value) { _clipping = value; MarkItemsChanged(); } }
    }

    public bool hasClipping => _clipping is UIDrawCall.Clipping.SoftClip or UIDrawCall.Clipping.HardClip;

    public bool hasCumulativeClipping
    {
        get
        {
            for (var p = this; p != null; p = p.ParentPanel()) if (p.hasClipping) return true;
            return false;
        }
    }

    /// <summary>Region (centre x, centre y, width, height) in the panel's space, before the offset.</summary>
    public Vector4 baseClipRegion
    {
        get => _clipRange;
        set
        {
            if (_clipRange == value) return;
            _clipRange = value;
            MarkItemsChanged();
            onClipMove?.Invoke(this);
        }
    }

    /// <summary>The region with the clip offset applied.</summary>
    public Vector4 finalClipRegion
    {
        get
        {
            if (_clipping == UIDrawCall.Clipping.None)
            {
                var cam = UICamera.FindCameraForLayer(sceneObject.layer);
                float w = cam != null ? cam.pixelWidth : Screen.width, h = cam != null ? cam.pixelHeight : Screen.height;
                return new Vector4(_clipOffset.x, _clipOffset.y, w, h);
            }
            return new Vector4(_clipRange.x + _clipOffset.x, _clipRange.y + _clipOffset.y, _clipRange.z, _clipRange.w);
        }
    }

    public Vector2 clipOffset
    {
        get => _clipOffset;
        set
        {
            if (_clipOffset == value) return;
            _clipOffset = value;
            MarkItemsChanged();
            onClipMove?.Invoke(this);
        }
    }

    public Vector2 clipSoftness
    {
        get => _clipSoftness;
        set { if (_clipSoftness != value) { _clipSoftness = value; MarkItemsChanged(); } }
    }

    public Matrix4x4 worldToLocal => _worldToLocal;

    /// <summary>Width of the region the panel shows: its clip region's, or the screen's without clipping.</summary>
    public float width => finalClipRegion.z;

    /// <summary>Height of the region the panel shows.</summary>
    public float height => finalClipRegion.w;

    /// <summary>The camera that draws the panel's layer, through which its screen-sized region is measured; none without an event camera.</summary>
    public Camera? anchorCamera => UICamera.FindCameraForLayer(sceneObject.layer);

    public override Vector3[] localCorners
    {
        get
        {
            var r = finalClipRegion;
            float x0 = r.x - r.z * 0.5f, y0 = r.y - r.w * 0.5f, x1 = x0 + r.z, y1 = y0 + r.w;
            return new[] { new Vector3(x0, y0, 0f), new Vector3(x0, y1, 0f), new Vector3(x1, y1, 0f), new Vector3(x1, y0, 0f) };
        }
    }

    public override Vector3[] worldCorners
    {
        get
        {
            var c = localCorners;
            for (int i = 0; i < 4; i++) c[i] = transform.TransformPoint(c[i]);
            return c;
        }
    }

    protected override void OnAnchor(float left, float bottom, float right, float top)
    {
        var lp = transform.localPosition;
        baseClipRegion = new Vector4((left + right) * 0.5f - lp.x - _clipOffset.x, (bottom + top) * 0.5f - lp.y - _clipOffset.y, right - left, top - bottom);
    }

    // Life cycle.

    protected override void OnEnable()
    {
        _sequence = ++s_nextSequence;
        if (!s_list.Contains(this)) s_list.Add(this);
        SortPanels();
        Engine.RemoveRenderStep(s_renderStep);
        Engine.AddRenderStep(RenderStepOrder, s_renderStep);
        // Widgets below that found no panel, or a panel further up, join this one.
        foreach (var w in GetComponentsInChildren<UIWidget>())
            if (w.panel != this && Find(w.transform, false) == this) { w.RemoveFromPanel(); AddWidget(w); }
        MarkAsChanged(PanelChange.Batches | PanelChange.Widgets);
    }

    protected override void OnDisable()
    {
        s_list.Remove(this);
        foreach (var w in widgets.ToArray()) { w.panel = null; w.drawCall = null; }
        widgets.Clear();
        _updating.Clear();
        drawCalls.Clear();
    }

    protected override void OnStart() => UpdateAnchors();

    /// <summary>The panel this transform draws in: the nearest enabled one at or above it, made on the top object when asked.</summary>
    public static UIPanel? Find(Transform t, bool createIfMissing)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var panel = p.GetComponent<UIPanel>();
            if (panel != null && panel.isActiveAndEnabled) return panel;
        }
        if (!createIfMissing) return null;
        var root = t.root;
        var made = root.GetComponent<UIPanel>() ?? root.sceneObject.AddComponent<UIPanel>();
        return made.isActiveAndEnabled ? made : null;
    }

    /// <summary>Forgets the panel above, so a re-parented panel looks it up again.</summary>
    internal void ParentHasChanged() { _parentPanel = null; _seenParent.Forget(); MarkAsChanged(PanelChange.Widgets); MarkItemsChanged(); }

    UIPanel? ParentPanel()
    {
        if (_parentPanel != null && _parentPanel.isActiveAndEnabled) return _parentPanel;
        _parentPanel = transform.parent != null ? Find(transform.parent, false) : null;
        return _parentPanel;
    }

    public void AddWidget(UIWidget w)
    {
        if (w.panel == this) return;
        w.panel = this;
        widgets.Add(w);
        // Among widgets that sort equal, those below it in the hierarchy stay after it, also when it
        // joins again after them: a spinner or an overlay made as a child stays drawn over its widget.
        if (w.transform.childCount > 0) KeepDescendantsAfter(w);
        if (w.hasOwnUpdate) _updating.Add(w);
        w.MarkAsChanged();
        MarkAsChanged(PanelChange.All);
    }

    void KeepDescendantsAfter(UIWidget w)
    {
        var t = w.transform;
        int last = widgets.Count - 1, moved = 0;
        for (int i = 0; i < last - moved; i++)
        {
            var o = widgets[i];
            if (o == null || !o.transform.IsChildOf(t)) continue;
            widgets.RemoveAt(i);
            widgets.Add(o);
            moved++;
            i--;
        }
    }

    public void RemoveWidget(UIWidget w)
    {
        if (!widgets.Remove(w)) return;
        _updating.Remove(w);
        w.panel = null;
        w.drawCall = null;
        MarkAsChanged(PanelChange.Batches | PanelChange.Widgets);
    }

    /// <summary>Notes what the next rebuild must redo; every change of the panel's own state goes through here.</summary>
    internal void MarkAsChanged(PanelChange what) => _changes |= what;

    bool Has(PanelChange what) => (_changes & what) != 0;

    /// <summary>A widget of this panel changed: the next rebuild looks at it (at all of them once more changed than there are).</summary>
    internal void WidgetChanged(UIWidget w)
    {
        if (Has(PanelChange.Widgets) || w._changedRound == _changedRound) return;
        if (_changedWidgets.Count >= widgets.Count) { MarkAsChanged(PanelChange.Widgets); ForgetChanged(); return; }
        w._changedRound = _changedRound;
        _changedWidgets.Add(w);
    }

    void ForgetChanged()
    {
        _changedWidgets.Clear();
        _changedRound = ++s_changedRounds;
    }

    /// <summary>Asks for new batches in the next rebuild.</summary>
    public void RebuildAllDrawCalls() => MarkAsChanged(PanelChange.Batches | PanelChange.Widgets);

    internal void MarkSpritesOf(UIAtlas atlas)
    {
        foreach (var w in widgets)
            if (w is UISprite s && s.atlas == atlas) s.MarkAsChanged();
        MarkAsChanged(PanelChange.Batches);
    }

    /// <summary>The draw calls' items are made again (the mapping to the screen or the clipping moved).</summary>
    void MarkItemsChanged()
    {
        foreach (var dc in drawCalls) dc._itemChanged = true;
    }

    /// <summary>
    /// Widget order: depth ascending, then widgets with a material before those without, larger
    /// second depth first, lower material id first. A stable sort keeps the rest in the order added.
    /// </summary>
    public static int CompareFunc(UIWidget a, UIWidget b)
    {
        int c = a.depth.CompareTo(b.depth);
        if (c != 0) return c;
        var ma = a.material; var mb = b.material;
        bool ha = ma != null, hb = mb != null;
        if (ha != hb) return ha ? -1 : 1;
        if (ma == mb) return 0;
        c = b.secondDepth.CompareTo(a.secondDepth);
        if (c != 0) return c;
        return ma!.instanceId.CompareTo(mb!.instanceId);
    }

    /// <summary>
    /// Orders the widgets with a total key: depth, widgets with a material first, then each
    /// material by the largest second depth its widgets have at that depth (larger first), then
    /// the lower material id. Widgets sharing a material, and widgets without one, stay equal in
    /// the order added: a second depth only separates materials.
    /// </summary>
    public void SortWidgets()
    {
        var groupDepth = new Dictionary<(int, int), int>();
        foreach (var w in widgets)
        {
            var m = w.material;
            if (m == null) continue;
            var k = (w.depth, m.instanceId);
            groupDepth[k] = groupDepth.TryGetValue(k, out int sd) ? Math.Max(sd, w.secondDepth) : w.secondDepth;
        }
        var keyed = new (UIWidget W, int Depth, int HasMat, int Second, int Id, int I)[widgets.Count];
        for (int i = 0; i < keyed.Length; i++)
        {
            var w = widgets[i];
            var m = w.material;
            keyed[i] = m != null
                ? (w, w.depth, 0, -groupDepth[(w.depth, m.instanceId)], m.instanceId, i)
                : (w, w.depth, 1, 0, 0, i);
        }
        Array.Sort(keyed, static (x, y) =>
        {
            int c = x.Depth.CompareTo(y.Depth);
            if (c == 0) c = x.HasMat.CompareTo(y.HasMat);
            if (c == 0) c = x.Second.CompareTo(y.Second);
            if (c == 0) c = x.Id.CompareTo(y.Id);
            return c != 0 ? c : x.I.CompareTo(y.I);
        });
        for (int i = 0; i < keyed.Length; i++) widgets[i] = keyed[i].W;
        _changes &= ~PanelChange.Order;
    }

    static void SortPanels()
    {
        s_list.RemoveAll(p => p == null);
        s_list.Sort(static (a, b) => { int c = a._depth.CompareTo(b._depth); return c != 0 ? c : a._sequence.CompareTo(b._sequence); });
    }

    /// <summary>The render step: every live panel in order rebuilds what changed and adds its draw calls to the frame.</summary>
    static void RenderAll()
    {
        UIWidget.AdoptOrphans();
        SortPanels();
        int queue = 0;
        var panels = s_renderList;
        panels.Clear();
        panels.AddRange(s_list);
        foreach (var p in panels)
        {
            if (p == null || !p.isActiveAndEnabled) continue;
            try { p.UpdateSelf(); }
            catch (Exception e) { EngineLog.LogException(e, p); }
            foreach (var dc in p.drawCalls)
            {
                dc.renderQueue = queue++;
                dc.item.depth = dc.renderQueue;
                dc.item.renderQueue = dc.finalRenderQueue;
                dc.item.sortOrder = p.sortingOrder;
                if (dc.verts.Count > 0) Graphics.drawList.Add(dc.item);
            }
        }
        panels.Clear();
    }

    /// <summary>Runs the widgets' update steps and refills, patches or rebatches what changed.</summary>
    public void UpdateSelf()
    {
        var t = transform;
        _worldToLocal = t.worldToLocalMatrix;
        var cam = UICamera.FindCameraForLayer(sceneObject.layer);
        var l2w = t.localToWorldMatrix;
        var camKey = cam != null ? cam.projectionMatrix * cam.worldToCameraMatrix : Matrix4x4.identity;
        var pixelRect = cam != null ? cam.pixelRect : new Rect(0, 0, Screen.width, Screen.height);
        if (_mapping.Changed((l2w, camKey, pixelRect))) MarkItemsChanged();
        if (_seenParent.Changed(ParentPanel())) MarkItemsChanged();
        _screenCamera = cam;
        var toScreen = _toScreen ??= ToScreen;

        _updating.RemoveAll(s_isGone);
        for (int i = 0; i < _updating.Count; i++)
        {
            var w = _updating[i];
            try { w.OnUpdate(); }
            catch (Exception e) { EngineLog.LogException(e, w); }
        }

        // Anything moved anywhere, or the alpha from above changed: the widgets look again.
        if (_seenPose.Changed(Transform.poseVersion)) MarkAsChanged(PanelChange.Widgets);
        if (_seenAlpha.Changed(CalculateFinalAlpha())) MarkAsChanged(PanelChange.Widgets);
        bool rebuild = Has(PanelChange.Batches | PanelChange.Order);
        if (Has(PanelChange.Widgets) || rebuild)
        {
            _changes &= ~PanelChange.Widgets;
            ForgetChanged();
            widgets.RemoveAll(s_isGone);
            RefreshWidgets(widgets, rebuild, toScreen);
        }
        else if (_changedWidgets.Count > 0)
        {
            RefreshWidgets(_changedWidgets, false, toScreen);
            ForgetChanged();
        }
        else { lastFillCount = 0; lastWalkCount = 0; }

        foreach (var dc in drawCalls)
        {
            if (dc._itemChanged) { dc.BuildItem(toScreen); ApplyClip(dc, cam, l2w); }
        }
    }

    static readonly Predicate<UIWidget> s_isGone = static w => w == null;

    /// <summary>
    /// Refills those of the given widgets marked changed, moves those that moved, and patches or rebatches
    /// the draw calls. The list may grow while it is walked (a fill that marks another widget).
    /// </summary>
    void RefreshWidgets(List<UIWidget> walk, bool rebuild, Func<Vector3, Vector3> toScreen)
    {
        int fills = 0, walked = 0;
        for (int i = 0; i < walk.Count; i++)
        {
            var w = walk[i];
            if (w == null || w.panel != this) continue; // gone or moved to another panel since it was marked
            walked++;
            bool wasChanged = w.isChanged;
            if (!w.UpdateGeometry(this, false)) continue;
            if (wasChanged) fills++;
            if (rebuild) continue;
            var dc = w.drawCall;
            if (dc != null && w.geometry.rtpVerts.Count == w._drawCallVertexCount && w._drawCallOffset >= 0 &&
                dc.Accepts(DrawMaterial(w), w.mainTexture, DrawShader(w)))
                dc.Patch(w, toScreen);
            else rebuild = true;
        }
        lastFillCount = fills;
        lastWalkCount = walked;
        if (rebuild) Rebatch();
    }

    // Panel space to screen: one delegate per panel, reading the mapping of the current rebuild.
    Camera? _screenCamera;
    Func<Vector3, Vector3>? _toScreen;

    Vector3 ToScreen(Vector3 v)
    {
        var world = _mapping.value.LocalToWorld.MultiplyPoint3x4(v);
        return _screenCamera != null ? _screenCamera.WorldToScreenPoint(world) : world;
    }

    static Material? DrawMaterial(UIWidget w) => w.material;

    static Shader? DrawShader(UIWidget w) => w.material != null ? null : w.shader;

    void Rebatch()
    {
        if (Has(PanelChange.Order)) SortWidgets();
        _changes &= ~PanelChange.Batches;
        var old = new List<UIDrawCall>(drawCalls);
        drawCalls.Clear();
        UIDrawCall? current = null;
        foreach (var w in widgets)
        {
            w.drawCall = null;
            w._drawCallOffset = -1;
            if (!w.geometry.hasTransformed) continue;
            var mat = DrawMaterial(w); var tex = w.mainTexture; var sh = DrawShader(w);
            if (current == null || !current.Accepts(mat, tex, sh))
            {
                current = old.Count > 0 ? Take(old) : new UIDrawCall();
                current.panel = this;
                current.Reset(mat, tex, sh);
                drawCalls.Add(current);
            }
            current.Append(w);
        }
    }

    static UIDrawCall Take(List<UIDrawCall> pool)
    {
        var dc = pool[^1];
        pool.RemoveAt(pool.Count - 1);
        return dc;
    }
}
