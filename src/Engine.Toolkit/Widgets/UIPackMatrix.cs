namespace Orix.Engine.Toolkit;

/// <summary>
/// A 3 by 3 affine map of texture coordinates into a runtime atlas page, row by row
/// (m00 m01 m02 / m10 m11 m12 / m20 m21 m22); all zero while not packed.
/// </summary>
public struct UIPackMatrix : IEquatable<UIPackMatrix>
{
    public float m00, m01, m02, m10, m11, m12, m20, m21, m22;

    public static UIPackMatrix zero => default;

    /// <summary>Position through the affine map, size through its linear part.</summary>
    public readonly Rect MultiplyRect(Rect r) => new(
        m02 + m00 * r.x + m01 * r.y,
        m12 + m10 * r.x + m11 * r.y,
        m00 * r.width + m01 * r.height,
        m10 * r.width + m11 * r.height);

    public readonly bool Equals(UIPackMatrix o) =>
        m00 == o.m00 && m01 == o.m01 && m02 == o.m02 && m10 == o.m10 && m11 == o.m11 && m12 == o.m12 &&
        m20 == o.m20 && m21 == o.m21 && m22 == o.m22;

    public override readonly bool Equals(object? obj) => obj is UIPackMatrix m && Equals(m);

    public override readonly int GetHashCode() => HashCode.Combine(m00, m01, m02, m10, m11, m12);

    public static bool operator ==(UIPackMatrix a, UIPackMatrix b) => a.Equals(b);
    public static bool operator !=(UIPackMatrix a, UIPackMatrix b) => !a.Equals(b);
}
