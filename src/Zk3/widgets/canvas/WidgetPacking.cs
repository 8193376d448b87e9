using Durnel.Util;
using Orix.Engine;

/// <summary>A canvas widget whose texture may be drawn from the runtime texture atlas.</summary>
public interface IPackSource
{
    bool packable { get; }

    /// <summary>The widget's own source texture.</summary>
    Texture? texture { get; }

    /// <summary>The atlas page and the matrix into it; no texture and the all-zero matrix when not packed.</summary>
    void OnPackTexture(Texture? atlas, Matrix2D matrix);
}

/// <summary>
/// Where packable canvas widgets offer themselves to the runtime texture atlas. Until an atlas is
/// wired in through <see cref="add"/> and <see cref="remove"/>, nothing packs: widgets draw their
/// own textures.
/// </summary>
public static class WidgetPacking
{
    /// <summary>Registers a widget; true when it was packed (and told so) during the call.</summary>
    public static Func<IPackSource, bool>? add;

    public static Action<IPackSource>? remove;

    public static bool Add(IPackSource holder) => add != null && holder != null && add(holder);

    public static void Remove(IPackSource holder)
    {
        if (holder != null) remove?.Invoke(holder);
    }

    /// <summary>Stores a widget's packable switch; a change registers or unregisters it.</summary>
    public static void Switch(IPackSource holder, ref bool packable, bool value)
    {
        if (packable == value) return;
        packable = value;
        if (value) Add(holder); else Remove(holder);
    }

    /// <summary>Stores the atlas page and matrix handed to a widget; false when both equal the stored ones.</summary>
    public static bool Store(ref Texture? storedTex, ref Matrix2D storedMatrix, Texture? tex, in Matrix2D matrix)
    {
        if (storedTex == tex && storedMatrix.Equals(matrix)) return false;
        storedTex = tex;
        storedMatrix = matrix;
        return true;
    }
}
