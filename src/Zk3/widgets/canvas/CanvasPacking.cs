using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>The texture rule the packable canvas widgets (particles, trail, multi-texture, mesh) share.</summary>
internal static class CanvasPacking
{
    /// <summary>A new own texture: offered to the atlas when packable; unless packed at once, the graphic redraws.</summary>
    public static void SetTexture(ref Texture? own, Texture? value, bool packable, IPackable widget, Graphic g)
    {
        if (own == value) return;
        own = value;
        if (packable && WidgetPacking.Add(widget)) return;
        g.SetVerticesDirty();
        g.SetMaterialDirty();
    }

    /// <summary>Stores the atlas page and matrix handed to the graphic; when they are new it redraws, and true.</summary>
    public static bool Repack(Graphic g, ref Texture? storedTex, ref Matrix2D storedMatrix, Texture? tex, in Matrix2D matrix)
    {
        if (!WidgetPacking.Store(ref storedTex, ref storedMatrix, tex, matrix)) return false;
        g.SetVerticesDirty();
        g.SetMaterialDirty();
        return true;
    }
}
