using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The texture, shader and atlas rules that the free-form toolkit widgets (particles, cloth, mesh)
/// share: an own texture or the material's, a shader kept when there is no material, and the
/// runtime atlas page with its matrix while packed.
/// </summary>
internal static class TkitLook
{
    public const string DEFAULT_SHADER = "Unlit/Transparent Colored";

    /// <summary>The material's shader; else the own one; else the default, which is then kept.</summary>
    public static Shader? GetShader(Material? material, ref Shader? own)
    {
        if (material != null) return material.shader;
        if (own != null) return own;
        own = Shader.Find(DEFAULT_SHADER);
        return own;
    }

    /// <summary>
    /// A shader change: a present shader drops the material; a lone widget without a material
    /// writes it into its draw call, any other is rebuilt. False when nothing changed.
    /// </summary>
    public static bool SetShader(UIWidget w, ref Shader? own, Shader? value, ref Material? material)
    {
        if (own == value) return false;
        own = value;
        if (value != null) material = null;
        if (w.isOnlyWidgetInDrawCall && material == null) w.drawCall!.shader = value;
        else
        {
            material = null;
            w.RemoveFromPanel();
            w.MarkAsChanged();
        }
        return true;
    }

    /// <summary>
    /// A material change: a present material drops the own shader; without an own texture a
    /// packable widget is packed at once, any other is rebuilt. True only when it was rebuilt.
    /// </summary>
    public static bool SetMaterial(UIWidget w, IPackable self, ref Material? material, Material? value, ref Shader? shader, Texture? own, bool packable)
    {
        if (material == value) return false;
        material = value;
        if (value != null) shader = null;
        if (own == null && packable && PackTexture.Add(self)) return false;
        w.RemoveFromPanel();
        w.MarkAsChanged();
        return true;
    }

    /// <summary>Whether the material's shader premultiplies alpha, kept in <paramref name="cache"/> (-1: not known yet).</summary>
    public static bool IsPremultiplied(Material? material, ref int cache)
    {
        if (cache < 0)
        {
            var s = material != null ? material.shader : null;
            cache = s != null && s.name.Contains("Premultiplied") ? 1 : 0;
        }
        return cache == 1;
    }

    /// <summary>Turns packing on or off, joining or leaving the runtime atlas.</summary>
    public static void SwitchPackable(IPackable self, ref bool packable, bool value)
    {
        if (packable == value) return;
        packable = value;
        if (value) PackTexture.Add(self); else PackTexture.Remove(self);
    }

    /// <summary>
    /// The own texture changes: packed at once when packable, else straight into a lone draw call,
    /// else the widget is rebuilt.
    /// </summary>
    public static void SetTexture(UIWidget w, IPackable self, ref Texture? own, Texture? value, bool packable, Texture? packPage, Material? material)
    {
        if (own == value || (value != null && value == packPage)) return;
        own = value;
        if (packable && PackTexture.Add(self)) return;
        if (w.isOnlyWidgetInDrawCall && material == null) w.drawCall!.mainTexture = value;
        else
        {
            w.RemoveFromPanel();
            w.MarkAsChanged();
        }
    }

    /// <summary>Stores a new atlas page and matrix; false when both are the ones held.</summary>
    public static bool StorePack(ref Texture? page, ref Matrix2D matrix, Texture? tex, Matrix2D m)
    {
        if (page == tex && matrix.Equals(m)) return false;
        page = tex;
        matrix = m;
        return true;
    }

    /// <summary>Widget colour with the final alpha (the toolkit's combination of its own and its parents').</summary>
    public static Color Tint(UIWidget w)
    {
        var c = w.color;
        c.a = w.finalAlpha;
        return c;
    }

    /// <summary>r, g and b times alpha, unless alpha is 1.</summary>
    public static Color Premultiply(Color c) => UITools.ApplyPMA(c);
}
