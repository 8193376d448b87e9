/*
 * Holds two ints with exact equality, so == and Equals agree here, unlike in the float vectors.
 * Arithmetic stays in integers, and only magnitude and Distance return a float. Conversion to
 * Vector2 is implicit, while the way back needs a cast or one of FloorToInt, CeilToInt and
 * RoundToInt, which make the rounding explicit.
 */
namespace Orix.Engine;

/// <summary>An integer point or size in 2D: grid cells, pixel sizes.</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x;
    public int y;

    public Vector2Int(int x, int y) { this.x = x; this.y = y; }

    public static Vector2Int zero => new(0, 0);
    public static Vector2Int one => new(1, 1);
    public static Vector2Int up => new(0, 1);
    public static Vector2Int down => new(0, -1);
    public static Vector2Int left => new(-1, 0);
    public static Vector2Int right => new(1, 0);

    /// <summary>
    /// Accepts 0 for x and 1 for y, and throws IndexOutOfRangeException otherwise.
    /// </summary>
    public int this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, _ => throw ValueText.BadIndex(nameof(Vector2Int)) };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw ValueText.BadIndex(nameof(Vector2Int));
            }
        }
    }

    /// <summary>
    /// The sum is computed in int, so it must fit: 32767 on both axes gives 2147352578, just inside
    /// the range.
    /// </summary>
    public readonly int sqrMagnitude => x * x + y * y;
    /// <summary>
    /// The same int sum is formed before the root is taken, so the same range limit applies.
    /// </summary>
    public readonly float magnitude => MathF.Sqrt(x * x + y * y);

    public void Set(int newX, int newY) { x = newX; y = newY; }

    public static float Distance(Vector2Int a, Vector2Int b) => (a - b).magnitude;
    public static Vector2Int Min(Vector2Int a, Vector2Int b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y));
    public static Vector2Int Max(Vector2Int a, Vector2Int b) => new(Math.Max(a.x, b.x), Math.Max(a.y, b.y));
    public static Vector2Int Scale(Vector2Int a, Vector2Int b) => new(a.x * b.x, a.y * b.y);

    /// <summary>
    /// Rounds each axis down, so -0.5 lands in cell -1; a plain cast would put it in cell 0
    /// together with 0.5.
    /// </summary>
    public static Vector2Int FloorToInt(Vector2 v) => new(EngineMath.FloorToInt(v.x), EngineMath.FloorToInt(v.y));
    public static Vector2Int CeilToInt(Vector2 v) => new(EngineMath.CeilToInt(v.x), EngineMath.CeilToInt(v.y));
    public static Vector2Int RoundToInt(Vector2 v) => new(EngineMath.RoundToInt(v.x), EngineMath.RoundToInt(v.y));

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public static Vector2Int operator -(Vector2Int a) => new(-a.x, -a.y);
    public static Vector2Int operator *(Vector2Int a, int d) => new(a.x * d, a.y * d);
    public static Vector2Int operator *(int d, Vector2Int a) => new(a.x * d, a.y * d);
    /// <summary>
    /// Integer division drops the fraction towards zero, so -3 / 2 is -1, and a d of 0 throws
    /// DivideByZeroException rather than giving infinity.
    /// </summary>
    public static Vector2Int operator /(Vector2Int a, int d) => new(a.x / d, a.y / d);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);

    /// <summary>
    /// Implicit although floats hold whole numbers exactly only up to 16777216; larger components
    /// may be rounded.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);
    /// <summary>
    /// The cast cuts off the fraction: 1.9 becomes 1 and -1.9 becomes -1.
    /// </summary>
    public static explicit operator Vector2Int(Vector2 v) => new((int)v.x, (int)v.y);

    public readonly bool Equals(Vector2Int other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector2Int v && Equals(v);
    /// <summary>
    /// Shifting y keeps swapped pairs apart: (1, 2) hashes to 9 and (2, 1) to 6.
    /// </summary>
    public override readonly int GetHashCode() => x ^ (y << 2);

    /// <summary>
    /// The invariant culture keeps the text, including the minus sign, independent of the machine's
    /// settings.
    /// </summary>
    public override readonly string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({x}, {y})");
}
