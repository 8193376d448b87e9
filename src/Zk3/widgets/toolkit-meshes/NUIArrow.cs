/*
 * Builds an upward arrow from a widget's sprite. OnFill reads the drawing rectangle, turns the
 * sprite's atlas rectangle into texture coordinates and appends eight vertices, in step across the
 * three lists. It ends with CallPostFill, passing the vertex count from before its own additions.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>An upward arrow of two quads cut from its sprite: a tapered shaft and a head.</summary>
public class NUIArrow : NUISpriteWidget
{
    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        var tex = mainTexture;
        var sp = GetAtlasSprite();
        if (tex == null || sp == null) return;
        int start = verts.Count;
        var d = drawingDimensions;
        float x0 = d.x, y0 = d.y, x1 = d.z, y1 = d.w, W = x1 - x0, H = y1 - y0, A = W / 2f;
        var r = UITools.ConvertToTexCoords(new Rect(sp.x, sp.y, sp.width, sp.height), tex.width, tex.height);
        float uMin = r.xMin, vMin = r.yMin, uMax = r.xMax, vMax = r.yMax, hu = (uMax - uMin) / 2f, hv = (vMax - vMin) / 2f;
        // A is half the width. For 100 wide and 300 high from y0 = 0, the shaft ends at yA = 250
        // and the head's side corners sit at yB = 200. In short widgets the two maxima stop them
        // at mid-height and at the bottom edge.
        float yA = MathF.Max(y0 + H / 2f, y1 - A), yB = MathF.Max(y0, y1 - W);
        var col = _color;
        float fa = finalAlpha;
        col.a = fa;
        if (premultipliedAlpha && fa != 1f) { col.r *= fa; col.g *= fa; col.b *= fa; }
        Color32 c = col;
        verts.Add(new Vector3(x0 + 0.8f * A, yA)); verts.Add(new Vector3(x0, y0)); verts.Add(new Vector3(x1, y0)); verts.Add(new Vector3(x1 - 0.8f * A, yA));
        uvs.Add(new Vector2(uMin + 0.8f * hu, vMin + hv)); uvs.Add(new Vector2(uMin, vMin)); uvs.Add(new Vector2(uMax, vMin)); uvs.Add(new Vector2(uMax - 0.8f * hu, vMin + hv));
        verts.Add(new Vector3(x0 + A, yA)); verts.Add(new Vector3(x0, yB)); verts.Add(new Vector3(x0 + A, y1)); verts.Add(new Vector3(x1, yB));
        uvs.Add(new Vector2(uMin + hu, vMin + hv)); uvs.Add(new Vector2(uMin, vMin)); uvs.Add(new Vector2(uMin + hu, vMax)); uvs.Add(new Vector2(uMax, vMin));
        for (int i = 0; i < 8; i++) cols.Add(c);
        CallPostFill(start, verts, uvs, cols);
    }
}
