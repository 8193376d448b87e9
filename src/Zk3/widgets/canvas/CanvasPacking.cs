using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>The rules the packable canvas widgets (particles, trail, multi-texture, mesh) share for their texture, flag and atlas placement.</summary>
internal static class CanvasPacking
{
    /// <summary>A new own texture: offered to the atlas when packable; unless packed at once, the graphic redraws.</summary>
    public static void SetTexture(ref Texture? own, Texture? value, bool packable, IPackSource widget, Graphic g)
    {
        if (own == value) return;
        own = value;
        if (packable && WidgetPacking.Add(widget)) return;
        g.SetVerticesDirty();
        g.SetMaterialDirty();
    }

    /// <summary>Switching packing on or off joins or leaves the atlas at once.</summary>
    public static void SetPackable(ref bool packable, bool value, IPackSource widget)
    {
        if (packable == value) return;
        packable = value;
        if (value) WidgetPacking.Add(widget);
        else WidgetPacking.Remove(widget);
    }

    /// <summary>Stores the atlas answer; false (nothing stored) when it equals the held one.</summary>
    public static bool TakePlacement(ref Texture? atlas, ref Matrix2D matrix, Texture? newAtlas, in Matrix2D newMatrix)
    {
        if (WidgetPacking.Same(atlas, matrix, newAtlas, newMatrix)) return false;
        atlas = newAtlas;
        matrix = newMatrix;
        return true;
    }
}
