using Durnel.Util;
using Orix.Engine;

/// <summary>
/// Where packable canvas widgets offer themselves to the runtime texture atlas. Tests put a fake
/// atlas in through <see cref="add"/> and <see cref="remove"/>.
/// </summary>
public static class WidgetPacking
{
    /// <summary>Registers a widget; true when it was packed (and told so) during the call.</summary>
    public static Func<IPackable, bool>? add = PackTexture.Add;

    public static Action<IPackable>? remove = PackTexture.Remove;

    public static bool Add(IPackable holder) => add != null && holder != null && add(holder);

    public static void Remove(IPackable holder)
    {
        if (holder != null) remove?.Invoke(holder);
    }

    /// <summary>Stores a widget's packable switch; a change registers or unregisters it.</summary>
    public static void Switch(IPackable holder, ref bool packable, bool value)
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
