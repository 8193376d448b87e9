using Durnel.Util;
using Orix.Engine;

/// <summary>
/// Corner texture coordinates per texture-sheet frame: one row per frame, one column per quad corner
/// (0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right). It grows and is reused, never shrinks.
/// </summary>
public sealed class ParticleUVTable
{
    Vector2[] _uv = Array.Empty<Vector2>();

    /// <summary>Valid rows; -1 marks the table to be built again.</summary>
    public int length { get; private set; } = -1;

    /// <summary>Whether the table must be built again before it is read (its sheet, flip or atlas changed).</summary>
    public bool isChanged => length < 0;

    public void MarkChanged() => length = -1;

    /// <summary>Corner <paramref name="corner"/> of frame <paramref name="frame"/>.</summary>
    public Vector2 this[int frame, int corner] => _uv[frame * 4 + corner];

    /// <summary>
    /// Rebuilds the rows for a sheet of <paramref name="tilesX"/> by <paramref name="tilesY"/> frames
    /// (one full cell without frames), with the flip's corners and, when <paramref name="mapped"/>, every
    /// value taken through the atlas matrix.
    /// </summary>
    public void Build(UIFlip flip, bool frames, int tilesX, int tilesY, bool mapped, in Matrix2D packMatrix)
    {
        tilesX = Math.Max(1, tilesX);
        tilesY = Math.Max(1, tilesY);
        int rows = frames ? tilesX * tilesY : 1;
        if (_uv.Length < rows * 4) _uv = new Vector2[rows * 4];
        int c00 = UIFlipCorners.CornerOf(flip, 0), c01 = UIFlipCorners.CornerOf(flip, 1);
        int c11 = UIFlipCorners.CornerOf(flip, 2), c10 = UIFlipCorners.CornerOf(flip, 3);
        if (!frames)
        {
            Put(0, c00, c01, c11, c10, 0f, 0f, 1f, 1f);
        }
        else
        {
            float w = 1f / tilesX, h = 1f / tilesY;
            for (int i = 0; i < tilesY; i++)
                for (int j = 0; j < tilesX; j++)
                {
                    float u = j * w, v = h * (tilesY - 1 - i);
                    Put(j + i * tilesX, c00, c01, c11, c10, u, v, w, h);
                }
        }
        if (mapped)
            for (int k = 0; k < rows * 4; k++) _uv[k] = packMatrix.MultiplyPoint2x3(_uv[k]);
        length = rows;
    }

    void Put(int row, int c00, int c01, int c11, int c10, float u, float v, float w, float h)
    {
        int b = row * 4;
        _uv[b + c00] = new Vector2(u, v);
        _uv[b + c01] = new Vector2(u, v + h);
        _uv[b + c11] = new Vector2(u + w, v + h);
        _uv[b + c10] = new Vector2(u + w, v);
    }
}
