using Orix.Engine;

/// <summary>The loaders' fade: scales the alpha of a widget's vertices from its first one on.</summary>
static class TkitFade
{
    public static void MultiplyAlpha(List<Color32> cols, int first, float factor)
    {
        if (factor >= 1f) return;
        float f = Math.Clamp(factor, 0f, 1f);
        for (int i = Math.Max(0, first); i < cols.Count; i++)
        {
            var c = cols[i];
            c.a = (byte)(c.a * f);
            cols[i] = c;
        }
    }
}
