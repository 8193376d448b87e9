using Durnel.Util;
using Orix.Engine;

/// <summary>
/// A widget whose texture may be drawn from the runtime atlas. It registers with
/// <see cref="PackTexture.Add"/> when it becomes active or its texture changes and leaves with
/// <see cref="PackTexture.Remove"/>; it is told the atlas texture and the matrix that maps its own
/// texture coordinates into it, or none and <see cref="PackTexture.MATRIX_ZERO"/> when not packed.
/// </summary>
public interface IPackable
{
    bool packable { get; }

    /// <summary>The widget's own source texture, never the atlas.</summary>
    Texture? texture { get; }

    void OnPackTexture(Texture? tex, Matrix2D m2d);
}
