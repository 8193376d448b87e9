/*
 * Turns element text into cached glyph quads and replays them after the camera renders.
 * DrawElements rebuilds an element only when its cache is empty or its displayed value changed,
 * using GenQuads, which runs Layout and repeats it if the font atlas was rebuilt meanwhile. Each
 * cached corner holds texture coordinates in x and y and screen position in z and w. The text's
 * own corners come first, up to _quadCount, with effect copies after them. The frame rate is
 * sampled last, so a new value appears on the next frame.
 */
using System.Globalization;
using Orix.Engine;

public sealed partial class HUD
{
    /// <summary>The local time the clock shows; tests put their own in.</summary>
    internal static Func<DateTime> s_clock = () => DateTime.Now;

    /// <summary>Layouts made since the component was created (each one a full pass over an element's text).</summary>
    internal int layoutCount { get; private set; }

    internal void GenQuads(Element e, string? text)
    {
        e.Clear();
        var f = font;
        if (string.IsNullOrEmpty(text) || f == null) return;
        // Missing glyphs are asked for before the layout: a rebuild part way through would leave
        // corners of the old atlas in the cache.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            // Cleared before the glyph request because OnFontChange raises it when the atlas is
            // rebuilt. A rebuild in the first attempt triggers one more; the second result is kept
            // either way.
            _rebuiltInLayout = false;
            f.RequestCharactersInTexture(text, _fontSize);
            Layout(e, text, f);
            if (!_rebuiltInLayout) break;
        }
        layoutCount++;
    }

    void Layout(Element e, string text, Font f)
    {
        e.Clear();
        var q = e._quads;
        float pen = 0, lineY = 0, width = 0;
        foreach (char ch in text)
        {
            // The y axis points up, so each new line lowers the baseline by one font size.
            if (ch == '\n') { lineY -= _fontSize; pen = 0; continue; }
            if (!f.GetCharacterInfo(ch, out var g, _fontSize))
            {
                f.RequestCharactersInTexture(text, _fontSize);
                // A glyph still missing after a second request is skipped without advancing the
                // pen.
                if (!f.GetCharacterInfo(ch, out g, _fontSize)) continue;
            }
            // Corners go clockwise from the top left, in unscaled pixels relative to the first
            // baseline.
            q.Add(new Vector4(g.uvTopLeft.x, g.uvTopLeft.y, pen + g.minX, lineY + g.maxY));
            q.Add(new Vector4(g.uvTopRight.x, g.uvTopRight.y, pen + g.maxX, lineY + g.maxY));
            q.Add(new Vector4(g.uvBottomRight.x, g.uvBottomRight.y, pen + g.maxX, lineY + g.minY));
            q.Add(new Vector4(g.uvBottomLeft.x, g.uvBottomLeft.y, pen + g.minX, lineY + g.minY));
            pen += g.advance;
            width = MathF.Max(width, pen);
        }
        float px = e.pivot.x, py = e.pivot.y, ox = e.offset.x, oy = e.offset.y, sx = e.scale.x, sy = e.scale.y;
        float kx = _screenScale.x, ky = _screenScale.y;
        for (int i = 0; i < q.Count; i++)
        {
            var v = q[i];
            // The pivot is both the screen anchor and the point of the text placed there. With
            // pivot 1, width 100 and a factor of 1/1280, the text runs from about 0.922 to exactly
            // 1 at the right edge.
            float x = px + sx * kx * (ox - width * px + v.z);
            // With two lines at size 16, lineY ends at -16. Pivot 0 lifts the first baseline by 16
            // so the last one sits on the bottom edge; pivot 1 puts the first baseline 16 below
            // the top.
            float y = py + sy * ky * (oy - lineY * (1 - py) - py * _fontSize + v.w);
            q[i] = new Vector4(v.x, v.y, x, y);
        }
        // Counts corners, not quads, and must be taken before the effects append copies: three
        // glyphs give 12, growing the list to 24 with a shadow or 60 with an outline.
        e._quadCount = q.Count;
        // Effect offsets follow the screen scale but not the element's own scale.
        float ex = e.effectOffset.x * kx, ey = e.effectOffset.y * ky;
        switch (e.effect)
        {
            case Effect.Shadow:
                Shift(q, e._quadCount, ex, ey);
                break;
            case Effect.Outline:
                Shift(q, e._quadCount, ex, ey);
                Shift(q, e._quadCount, ex, -ey);
                Shift(q, e._quadCount, -ex, ey);
                Shift(q, e._quadCount, -ex, -ey);
                break;
        }
    }

    static void Shift(List<Vector4> q, int count, float dx, float dy)
    {
        // Bounded by the original count, since the list grows inside the loop and copies must not
        // be copied again.
        for (int i = 0; i < count; i++)
        {
            var v = q[i];
            q.Add(new Vector4(v.x, v.y, v.z + dx, v.w + dy));
        }
    }

    protected override void OnAfterRender()
    {
        var f = font;
        if (f == null || _elements.Count == 0) return;
        if (Screen.width <= 0 || Screen.height <= 0) return;
        GL.PushMatrix();
        GL.LoadOrtho();
        GL.Begin(GL.QUADS);
        GL.SetPass(f.material);
        // The finally block closes the batch and restores the matrix even when an element throws.
        try { DrawElements(); }
        finally
        {
            GL.End();
            GL.PopMatrix();
        }
    }

    void DrawElements()
    {
        var now = s_clock();
        // Both change flags are worked out once before the loop, so several clocks or rate lines
        // update in the same frame.
        bool secondChanged = now.Second != _second;
        if (secondChanged) _second = now.Second;
        bool fpsChanged = _fps != _fpsRenderer;
        if (fpsChanged) _fpsRenderer = _fps;
        bool fpsShown = false;
        foreach (var e in _elements)
        {
            if (e == null || e.hide) continue;
            // Clearing an element's quads, as Refresh does, is what requests a new layout here.
            bool empty = e._quads.Count == 0;
            switch (e.style)
            {
                case Style.FPS:
                    if (fpsChanged || empty)
                        GenQuads(e, string.IsNullOrEmpty(e.content)
                            ? (_fps > 0 ? "FPS:" + _fps.ToString("F0", CultureInfo.InvariantCulture) : "FPS:--")
                            : Format(e.content, _fps));
                    fpsShown = true;
                    break;
                case Style.Version:
                    if (empty)
                    {
                        var version = ENV.BundleVersion ?? "";
                        GenQuads(e, string.IsNullOrEmpty(e.content) ? version : Format(e.content, version));
                    }
                    break;
                case Style.Time:
                    if (secondChanged || empty)
                        GenQuads(e, string.IsNullOrEmpty(e.content) ? now.ToString("HH:mm:ss", CultureInfo.InvariantCulture) : Format(e.content, now));
                    break;
                default:
                    if (empty) GenQuads(e, e.content);
                    break;
            }
            if (e._quads.Count < 4) continue;
            if (e._quads.Count > e._quadCount)
            {
                // Effect copies are emitted before the text so that the text is drawn over them.
                GL.Color(e.effectColor);
                Emit(e._quads, e._quadCount, e._quads.Count);
            }
            GL.Color(e.color);
            Emit(e._quads, 0, e._quadCount);
        }
        // Frames count towards the rate only while a visible FPS element exists.
        if (fpsShown) SampleFps();
    }

    static void Emit(List<Vector4> q, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            GL.TexCoord2(q[i].x, q[i].y);
            GL.Vertex3(q[i].z, q[i].w, 0);
        }
    }

    // A malformed format would otherwise fail every frame; the raw content is shown instead.
    static string Format(string content, object value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, content, value); }
        catch (FormatException) { return content; }
    }

    void SampleFps()
    {
        _fpsFrames++;
        float t = Time.realtimeSinceStartup;
        if (t < _fpsSampleTm) return;
        // Frames divided by the time since the last sample: 30 frames in 0.5 seconds give 60. No
        // elapsed time gives 0, which is shown as dashes when the element has no content of its
        // own.
        _fps = t > _fpsRecTm ? _fpsFrames / (t - _fpsRecTm) : 0f;
        _fpsFrames = 0;
        _fpsRecTm = t;
        // At least 0.1 seconds separate samples, even with a zero or negative interval.
        _fpsSampleTm = t + MathF.Max(fpsUpdateInterval, 0.1f);
    }
}
