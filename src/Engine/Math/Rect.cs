/*
 * Stores a rectangle as one corner plus a size and derives the far edges from them, so changing x
 * or y alone shifts the whole shape. The position, size and center properties write the four
 * floats directly, while min and max go through the edge setters, which stretch the rectangle
 * instead. Negative sizes are stored as given; the allowInverse overloads of Contains and Overlaps
 * work on a sorted copy made by OrderMinMax. Hashing and number formatting are left to ValueText.
 */
namespace Orix.Engine;

/// <summary>An axis-aligned rectangle: corner (x, y) and size, y-up.</summary>
public struct Rect : IEquatable<Rect>, IFormattable
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public Rect(Vector2 position, Vector2 size) : this(position.x, position.y, size.x, size.y) { }

    public static Rect zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// The edges are not sorted here: xmin 3 with xmax 1 gives x 3 and width -2.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public void Set(float newX, float newY, float newWidth, float newHeight)
    {
        x = newX; y = newY; width = newWidth; height = newHeight;
    }

    public Vector2 position
    {
        readonly get => new(x, y);
        set { x = value.x; y = value.y; }
    }

    public Vector2 size
    {
        readonly get => new(width, height);
        set { width = value.x; height = value.y; }
    }

    /// <summary>Setting the centre moves the rectangle and keeps its size.</summary>
    public Vector2 center
    {
        readonly get => new(x + width / 2f, y + height / 2f);
        set { x = value.x - width / 2f; y = value.y - height / 2f; }
    }

    /// <summary>
    /// Each axis goes through its edge setter, so the max corner stays put: setting min to (2, 3)
    /// on (0, 0, 10, 10) gives (2, 3, 8, 7).
    /// </summary>
    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set { xMin = value.x; yMin = value.y; }
    }

    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set { xMax = value.x; yMax = value.y; }
    }

    /// <summary>Setting a minimum edge keeps the opposite edge where it is.</summary>
    public float xMin
    {
        readonly get => x;
        // The far edge must be read before x changes, because it is computed from x.
        set { float oldMax = x + width; x = value; width = oldMax - x; }
    }

    public float yMin
    {
        readonly get => y;
        set { float oldMax = y + height; y = value; height = oldMax - y; }
    }

    public float xMax
    {
        readonly get => x + width;
        // Only the width changes, and a value below x makes it negative.
        set => width = value - x;
    }

    public float yMax
    {
        readonly get => y + height;
        set => height = value - y;
    }

    /// <summary>Minimum edges inclusive, maximum edges exclusive.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    /// <summary>
    /// Drops z, so a point at any depth is tested by its x and y alone.
    /// </summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    /// <summary>With allowInverse, a rectangle of negative width or height is read as its flipped form.</summary>
    public readonly bool Contains(Vector3 point, bool allowInverse) =>
        allowInverse ? OrderMinMax(this).Contains(point) : Contains(point);

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge, such as 0..1 and 1..2
    /// on x, do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public readonly bool Overlaps(Rect other, bool allowInverse) =>
        allowInverse ? OrderMinMax(this).Overlaps(OrderMinMax(other)) : Overlaps(other);

    /// <summary>
    /// Works on its own copy of the struct, so the caller's rectangle keeps its negative size.
    /// </summary>
    static Rect OrderMinMax(Rect r)
    {
        // With x 5 and width -3 the edges are 5 and 2. Writing xMin = 2 keeps the old far edge at
        // 2 and leaves width 0; writing xMax = 5 then makes it 3. The old xMin is held in t
        // because the first write replaces it.
        if (r.xMin > r.xMax) { float t = r.xMin; r.xMin = r.xMax; r.xMax = t; }
        if (r.yMin > r.yMax) { float t = r.yMin; r.yMin = r.yMax; r.yMax = t; }
        return r;
    }

    /// <summary>The point's place in the rectangle as 0..1 per axis (clamped).</summary>
    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point) => new(
        EngineMath.InverseLerp(rectangle.x, rectangle.xMax, point.x),
        EngineMath.InverseLerp(rectangle.y, rectangle.yMax, point.y));

    /// <summary>The point at 0..1 coordinates inside the rectangle (clamped).</summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates) => new(
        EngineMath.Lerp(rectangle.x, rectangle.xMax, normalizedRectCoordinates.x),
        EngineMath.Lerp(rectangle.y, rectangle.yMax, normalizedRectCoordinates.y));

    /// <summary>
    /// Exact comparison without tolerance; a rectangle holding NaN is unequal even to itself.
    /// </summary>
    public static bool operator ==(Rect a, Rect b) =>
        a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;
    public static bool operator !=(Rect a, Rect b) => !(a == b);

    /// <summary>
    /// Uses float.Equals, under which NaN equals NaN, so such a rectangle can still be found as a
    /// dictionary key.
    /// </summary>
    public readonly bool Equals(Rect other) =>
        x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    /// <summary>
    /// Agrees with Equals, since ValueText.Hash gives 0 and -0 one hash and all NaNs another.
    /// </summary>
    public override readonly int GetHashCode() => ValueText.Hash(x, width, y, height);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    /// <summary>
    /// Numbers are written in the invariant culture whatever formatProvider is; a null or empty
    /// format means two decimals.
    /// </summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        $"(x:{ValueText.F(x, format)}, y:{ValueText.F(y, format)}, width:{ValueText.F(width, format)}, height:{ValueText.F(height, format)})";
}
