/*
 * Stores a box as centre and half-size and works out size, min and max from those two fields on
 * each read. Setting min or max and growing to take in a point or box go through SetMinMax, which
 * turns two corners back into the stored form. Contains and Intersects compare corners, so they
 * expect extents that are not negative.
 */
namespace Orix.Engine;

/// <summary>An axis-aligned box: centre and half-size (extents).</summary>
public struct Bounds : IEquatable<Bounds>, IFormattable
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public Vector3 min
    {
        readonly get => center - extents;
        // Keeps the opposite corner, so centre and extents both change: on an axis running 0..4,
        // setting min to 2 gives centre 3 and extent 1.
        set => SetMinMax(value, max);
    }

    public Vector3 max
    {
        readonly get => center + extents;
        set => SetMinMax(min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extents = (max - min) * 0.5f;
        // Needs the extents computed just above: corners 2 and 6 give extent 2, then centre 4.
        center = min + extents;
    }

    /// <summary>True for points inside or on the faces.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return point.x >= lo.x && point.x <= hi.x && point.y >= lo.y && point.y <= hi.y && point.z >= lo.z && point.z <= hi.z;
    }

    /// <summary>
    /// A default box is a single point at the origin, so growing one keeps the origin inside; start
    /// from a box at the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds bounds)
    {
        // Two opposite corners are enough, because the box is aligned to the axes.
        Encapsulate(bounds.center - bounds.extents);
        Encapsulate(bounds.center + bounds.extents);
    }

    /// <summary>Grows the size by amount on every axis.</summary>
    public void Expand(float amount)
    {
        // Extents are half the size, so an amount of 2 moves each face out by 1.
        float half = amount * 0.5f;
        extents += new Vector3(half, half, half);
    }

    public void Expand(Vector3 amount) => extents += amount * 0.5f;

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 aMin = min, aMax = max, bMin = other.min, bMax = other.max;
        // The ranges must meet on all three axes; a gap on one is enough to separate the boxes.
        return aMin.x <= bMax.x && aMax.x >= bMin.x && aMin.y <= bMax.y && aMax.y >= bMin.y
            && aMin.z <= bMax.z && aMax.z >= bMin.z;
    }

    public static bool operator ==(Bounds a, Bounds b) => a.center == b.center && a.extents == b.extents;
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);

    public readonly bool Equals(Bounds other) => center.Equals(other.center) && extents.Equals(other.extents);
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    /// <summary>
    /// The shift keeps a box whose centre equals its extents from cancelling to 0.
    /// </summary>
    public override readonly int GetHashCode() => center.GetHashCode() ^ (extents.GetHashCode() << 2);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        $"Center: {center.ToString(format)}, Extents: {extents.ToString(format)}";
}
