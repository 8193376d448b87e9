/*
 * Holds two floats and the arithmetic on them; the static methods and operators return new values,
 * while Set, Scale(Vector2), the indexer setter and the instance Normalize change the vector in
 * place. Length-based work builds on sqrMagnitude and magnitude, and the thresholds for
 * normalising and for == are constants borrowed from Vector3, so both types judge small
 * differences alike. The == operator is tolerant but Equals is exact, and GetHashCode follows
 * Equals.
 */
namespace Orix.Engine;

/// <summary>A point or direction in 2D (y-up).</summary>
public struct Vector2 : IEquatable<Vector2>, IFormattable
{
    public float x;
    public float y;

    public Vector2(float x, float y) { this.x = x; this.y = y; }

    public static Vector2 zero => new(0f, 0f);
    public static Vector2 one => new(1f, 1f);
    public static Vector2 up => new(0f, 1f);
    public static Vector2 down => new(0f, -1f);
    public static Vector2 left => new(-1f, 0f);
    public static Vector2 right => new(1f, 0f);
    public static Vector2 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity);
    public static Vector2 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>
    /// Index 0 is x and 1 is y; any other index throws IndexOutOfRangeException, on reading and on
    /// writing.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, _ => throw ValueText.BadIndex(nameof(Vector2)) };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw ValueText.BadIndex(nameof(Vector2));
            }
        }
    }

    /// <summary>
    /// Skips the square root, so it is the cheaper choice for comparing lengths, provided the other
    /// side is squared too.
    /// </summary>
    public readonly float sqrMagnitude => x * x + y * y;
    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    public readonly Vector2 normalized => Normalize(this);

    public void Set(float newX, float newY) { x = newX; y = newY; }

    public void Normalize() => this = Normalize(this);

    public void Scale(Vector2 scale) { x *= scale.x; y *= scale.y; }

    /// <summary>
    /// (3, 4) has length 5 and becomes (0.6, 0.8). A vector too short to give a reliable direction
    /// becomes zero, which also avoids dividing by zero; callers must therefore expect a result
    /// that is not unit length.
    /// </summary>
    public static Vector2 Normalize(Vector2 value)
    {
        float mag = value.magnitude;
        return mag > Vector3.NormalizeEpsilon ? value / mag : zero;
    }

    public static float SqrMagnitude(Vector2 v) => v.sqrMagnitude;

    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;

    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;

    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    /// <summary>
    /// Holds t to 0..1, so the result stays between a and b.
    /// </summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, EngineMath.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0 to 10, t 1.5 gives 15.
    /// </summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 d = target - current;
        float sqr = d.sqrMagnitude;
        // The sqr == 0 test prevents 0/0 below. The sign check is needed because squaring would
        // hide a negative step, which is meant to fall through and move away from the target.
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        // From (0, 0) towards (3, 4) with step 2, the direction (0.6, 0.8) is scaled to (1.2,
        // 1.6).
        return current + d / MathF.Sqrt(sqr) * maxDistanceDelta;
    }

    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        float sqr = vector.sqrMagnitude;
        // Comparing squares saves a root for vectors already short enough, and returns a zero
        // vector before the division.
        if (sqr <= maxLength * maxLength) return vector;
        return vector / MathF.Sqrt(sqr) * maxLength;
    }

    /// <summary>Unsigned angle in degrees; 0 when either vector is (almost) zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        // One root of the product gives the product of both lengths.
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < 1e-15f) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1 or -1, where Acos would
        // return NaN.
        float dot = EngineMath.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * EngineMath.Rad2Deg;
    }

    /// <summary>Angle in degrees, positive for a counter-clockwise turn from 'from' to 'to'.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        // The sign comes from the 2D cross product: (1, 0) to (0, 1) gives 1, hence +90. Exactly
        // opposite vectors give 0 and so +180.
        return from.x * to.y - from.y * to.x < 0f ? -angle : angle;
    }

    /// <summary>
    /// Expects a unit normal, as its length is not divided out. (1, -1) against normal (0, 1) has
    /// dot -1 and becomes (1, 1).
    /// </summary>
    public static Vector2 Reflect(Vector2 inDirection, Vector2 inNormal) =>
        -2f * Dot(inNormal, inDirection) * inNormal + inDirection;

    /// <summary>
    /// Works per axis, so the result may be neither input: (1, 5) and (3, 2) give (1, 2).
    /// </summary>
    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);

    /// <summary>Equal when closer than a tiny distance, so rounding noise doesn't break comparisons.</summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < Vector3.EqualitySqrDistance;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    /// <summary>
    /// Exact per component, unlike ==, because a tolerant match could not be kept consistent with a
    /// hash code.
    /// </summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? obj) => obj is Vector2 v && Equals(v);
    public override readonly int GetHashCode() => ValueText.Hash(x, y);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    /// <summary>
    /// The provider has no effect; ValueText formats in the invariant culture.
    /// </summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider) => ValueText.Tuple(format, x, y);
}
