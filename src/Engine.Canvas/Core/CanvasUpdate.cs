/*
 * Install registers Step with the engine, and each Step advances the fades, copies the enabled
 * root canvases, has CanvasWalker list each root's entries and passes them to Draw. Fades run
 * first because they write the renderer colours that Draw reads in the same step. Draw rebuilds a
 * graphic only when it is dirty and refills its kept DrawItem only when placement, tint or a
 * camera calls for it, then queues the item. The static lists are reused between steps, so
 * s_entries holds one root's entries only until the next root is walked.
 */
namespace Orix.Engine.Canvas;

/// <summary>
/// The canvas render step: before the frame's draw step it advances colour fades, rebuilds the
/// graphics marked changed and adds one draw item per visible graphic, keyed by its canvas's
/// sorting layer and order and its place in the hierarchy, clipped by the masks above it.
/// </summary>
internal static class CanvasUpdate
{
    sealed class Fade
    {
        public Graphic graphic = null!;
        public Color from, to;
        public float duration, elapsed;
        public bool ignoreTimeScale;
    }

    static readonly Action s_step = Step;
    static readonly List<CanvasEntry> s_entries = new();
    static readonly List<Fade> s_fades = new();
    static readonly List<Canvas> s_roots = new();

    /// <summary>Puts the step in the render phase once (again after an engine reset dropped it).</summary>
    public static void Install()
    {
        // Removing first means repeated calls leave a single registration instead of drawing
        // everything twice.
        Engine.RemoveRenderStep(s_step);
        Engine.AddRenderStep(Canvas.RenderStepOrder, s_step);
    }

    public static void MarkAllGraphicsDirty(Canvas? canvas)
    {
        if (canvas != null)
        {
            foreach (var g in canvas.GetComponentsInChildren<Graphic>(true)) g.SetAllDirty();
            return;
        }
        // Null means all enabled canvases, but only roots recurse, as a root's search already
        // reaches the graphics of canvases nested in it.
        foreach (var c in Canvas.enabledCanvases.ToArray())
            if (c.isRootCanvas) MarkAllGraphicsDirty(c);
    }

    public static void StartFade(Graphic graphic, Color from, Color to, float duration, bool ignoreTimeScale)
    {
        // A graphic has at most one fade; a second one would write its colour in the same step.
        s_fades.RemoveAll(f => ReferenceEquals(f.graphic, graphic));
        // The negated test also catches NaN. Such durations jump to the end colour, which keeps
        // AdvanceFades from dividing by zero.
        if (!(duration > 0f))
        {
            graphic.canvasRenderer.SetColor(to);
            return;
        }
        s_fades.Add(new Fade { graphic = graphic, from = from, to = to, duration = duration, ignoreTimeScale = ignoreTimeScale });
    }

    /// <summary>The graphics of every root canvas in drawing order, for the pointer raycaster.</summary>
    public static void Collect(Canvas root, List<CanvasEntry> into)
    {
        // Covers the one root given and fills the caller's list, leaving s_entries untouched.
        into.Clear();
        CanvasWalker.Walk(root, into);
    }

    static void Step()
    {
        AdvanceFades();
        s_roots.Clear();
        foreach (var c in Canvas.enabledCanvases)
            if (c.isRootCanvas) s_roots.Add(c);
        foreach (var root in s_roots)
        {
            s_entries.Clear();
            CanvasWalker.Walk(root, s_entries);
            foreach (var e in s_entries)
            {
                // Draw queues its item last, so a graphic that throws is logged and left out while
                // the rest still draw.
                try { Draw(e); }
                catch (Exception ex) { EngineLog.LogException(ex); }
            }
        }
    }

    static void AdvanceFades()
    {
        // Runs backwards so that RemoveAt does not skip an entry.
        for (int i = s_fades.Count - 1; i >= 0; i--)
        {
            var f = s_fades[i];
            if (f.graphic == null) { s_fades.RemoveAt(i); continue; }
            f.elapsed += f.ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
            float k = EngineMath.Clamp01(f.elapsed / f.duration);
            f.graphic.canvasRenderer.SetColor(Color.Lerp(f.from, f.to, k));
            if (k >= 1f) s_fades.RemoveAt(i);
        }
    }

    static void Draw(in CanvasEntry e)
    {
        var g = e.graphic;
        // while no transform anywhere changed, the rect read last time is still the rect
        if (g._seenPose.Changed(Transform.poseVersion) && g._seenRect.Changed(g.rectTransform.rect))
            g.SetVerticesDirty();
        // Comes before the visibility tests, so hidden graphics are rebuilt too and hasGeometry is
        // read afterwards.
        if (g.isDirty) g.Rebuild();
        g.depth = e.depth;
        if (g is MaskableGraphic mg) mg.clipRect = e.clip;

        var cr = g.canvasRenderer;
        if (!e.visible || cr.cull || !cr.hasGeometry) return;
        float alpha = cr.GetAlpha() * e.alpha;
        if (alpha <= 0f) return;
        if (e.clip is { } clip && (clip.width <= 0f || clip.height <= 0f)) return;

        var item = cr._drawItem ??= new DrawItem { owner = g };
        var m = cr.Placement(g.transform);
        var tint = cr.GetColor();
        tint.a *= alpha;
        // a camera's view may have moved since, so only overlay graphics keep their vertices
        if (e.camera != null || !cr.DrawnAs(m, tint))
        {
            // NoteDrawn follows Fill, so a Fill that throws is not recorded as drawn.
            Fill(item, cr, m, tint, e.camera);
            cr.NoteDrawn(m, tint, reusable: e.camera == null);
        }

        var mat = cr.GetMaterial();
        // Exactly one of material and shaderName is set; both are rewritten because the item is
        // reused.
        item.material = mat != null && !ReferenceEquals(mat, Graphic.defaultGraphicMaterial) ? mat : null;
        item.shaderName = item.material == null ? "UI/Default" : null;
        var tex = cr.GetTexture();
        item.texture = tex != null ? tex : g.mainTexture;
        item.clipRect = e.clip;
        item.clipSoftness = e.clip is null ? default : e.softness;
        item.sortLayer = e.sortCanvas.sortingLayerID;
        item.sortOrder = e.sortCanvas.sortingOrder;
        item.depth = e.depth;
        Graphics.drawList.Add(item);
    }

    static void Fill(DrawItem item, CanvasRenderer cr, in Matrix4x4 m, Color tint, Camera? camera)
    {
        var src = cr.vertices;
        // Sized exactly, since a longer array would keep stale vertices at its end.
        if (item.vertices.Length != src.Count) item.vertices = new DrawVertex[src.Count];
        for (int i = 0; i < src.Count; i++)
        {
            var v = src[i];
            var pos = CanvasGeometry.WorldToScreen(m.MultiplyPoint3x4(v.position), camera);
            item.vertices[i] = new DrawVertex(pos, v.uv0, Tint(v.color, tint));
        }
        var idx = cr.indices;
        if (item.indices.Length != idx.Count) item.indices = new int[idx.Count];
        for (int i = 0; i < idx.Count; i++) item.indices[i] = idx[i];
        item.IndicesChanged();
    }

    /// <summary>
    /// Channels are multiplied, rounded and clamped: 200 at tint 0.5 gives 100, and at tint 2 gives
    /// 255, where a bare byte cast of 400 would wrap to 144.
    /// </summary>
    static Color32 Tint(Color32 c, Color tint) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * tint.r), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * tint.g), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * tint.b), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * tint.a), 0, 255));
}
