/*
 * Holds three floats with the vector arithmetic for them, and owns the two tolerances that Vector2
 * also uses. Static methods and operators return new values; Set, Scale(Vector3), the indexer
 * setter and the instance Normalize modify the vector itself. The geometric helpers build on one
 * another: SignedAngle combines Angle with Cross, and ProjectOnPlane subtracts the result of
 * Project. Implicit conversions link it with Vector2 in both directions, dropping z one way and
 * filling in 0 the other. Equality comes in two kinds, tolerant through == and exact through
 * Equals, and hashing follows the exact one.
 */
namespace Orix.Engine;

/// <summary>A point or direction in 3D (world space is y-up).</summary>
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    /// <summary>Below this squared distance two vectors count as equal with ==.</summary>
    public const float EqualitySqrDistance = 9.99999944e-11f;

    /// <summary>Vectors no longer than this normalise to zero.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }

    /// <summary>
    /// Leaves the point in the z = 0 plane, like the conversion from Vector2.
    /// </summary>
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);
    public static Vector3 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>
    /// Maps 0, 1 and 2 to x, y and z; other indexes throw IndexOutOfRangeException in both
    /// accessors.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, _ => throw ValueText.BadIndex(nameof(Vector3)) };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw ValueText.BadIndex(nameof(Vector3));
            }
        }
    }

    public readonly float sqrMagnitude => x * x + y * y + z * z;
    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    /// <summary>
    /// Returns a normalised copy; the instance Normalize() overwrites the vector instead.
    /// </summary>
    public readonly Vector3 normalized => Normalize(this);

    public void Set(float newX, float newY, float newZ) { x = newX; y = newY; z = newZ; }

    public void Normalize() => this = Normalize(this);

    public void Scale(Vector3 scale) { x *= scale.x; y *= scale.y; z *= scale.z; }

    public static Vector3 Normalize(Vector3 value)
    {
        float mag = value.magnitude;
        // The result has length 1 or is exactly zero. A NaN length also fails the comparison and
        // gives zero.
        return mag > NormalizeEpsilon ? value / mag : zero;
    }

    public static float Magnitude(Vector3 v) => v.magnitude;
    public static float SqrMagnitude(Vector3 v) => v.sqrMagnitude;

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// The result is perpendicular to both inputs, and swapping them flips its sign. With these
    /// axes right cross up is forward: (1, 0, 0) and (0, 1, 0) give (0, 0, 1). Parallel inputs give
    /// zero.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>
    /// t below 0 returns a and t above 1 lands on b; use LerpUnclamped to go past the ends.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, EngineMath.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    /// <summary>
    /// Meant for repeated steps: it never overshoots with a non-negative step, since a target
    /// within reach is returned exactly. A negative step moves away from the target.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float sqr = d.sqrMagnitude;
        // Returning target itself, not a computed sum, lets a caller's loop end on the precise
        // value. Equal points must leave here, as the next line would divide by zero.
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d / MathF.Sqrt(sqr) * maxDistanceDelta;
    }

    /// <summary>
    /// Shortens but never lengthens: (0, 6, 8) with maxLength 5 becomes (0, 3, 4), and with
    /// maxLength 20 it is returned as is.
    /// </summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sqr = vector.sqrMagnitude;
        if (sqr <= maxLength * maxLength) return vector;
        return vector / MathF.Sqrt(sqr) * maxLength;
    }

    /// <summary>Unsigned angle in degrees between two directions; 0 when either is (almost) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        // Without this exit a zero vector would lead to 0/0 and a NaN angle.
        if (denominator < 1e-15f) return 0f;
        // The clamp keeps the value within the domain of Acos when rounding has carried it
        // slightly beyond.
        float dot = EngineMath.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * EngineMath.Rad2Deg;
    }

    /// <summary>Angle in degrees, negative when the turn from 'from' to 'to' runs clockwise about axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        Vector3 c = Cross(from, to);
        // Only the sign of this dot product counts, so axis need not be unit length. From right to
        // up about (0, 0, 1) the cross product is (0, 0, 1), giving +90; about (0, 0, -1) it is
        // -90. A dot of 0, as for an axis lying in the plane of both vectors, leaves the angle
        // positive.
        return Dot(axis, c) < 0f ? -angle : angle;
    }

    /// <summary>
    /// Gives the part of vector that lies along onNormal.
    /// </summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sqr = Dot(onNormal, onNormal);
        // A normal of nearly no length has no direction and would make the division blow up, so
        // the projection is zero.
        if (sqr < EngineMath.Epsilon) return zero;
        // Dividing by the squared length means onNormal may have any length: (3, 4, 0) onto (2, 0,
        // 0) gives 6 / 4 = 1.5, hence (3, 0, 0).
        return onNormal * (Dot(vector, onNormal) / sqr);
    }

    /// <summary>
    /// Removes the part along the normal: (3, 4, 0) with normal (0, 2, 0) leaves (3, 0, 0). For a
    /// near-zero normal Project returns zero, so the vector comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>
    /// The normal must be unit length; a normal of length 2 would make the correction four times
    /// too large.
    /// </summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) =>
        -2f * Dot(inNormal, inDirection) * inNormal + inDirection;

    /// <summary>
    /// Takes the smaller value on each axis separately; with Max it yields the corners of the box
    /// spanning two points.
    /// </summary>
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    /// <summary>
    /// Dividing by 0 does not throw; the components become infinity or NaN.
    /// </summary>
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>Equal when closer than a tiny distance, so rounding noise doesn't break comparisons.</summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < EqualitySqrDistance;
    /// <summary>
    /// Defined through == so the two operators share one tolerance and cannot disagree.
    /// </summary>
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>
    /// Happens without a cast, so passing a Vector3 where a Vector2 is expected silently loses z.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    /// <summary>
    /// Compares each component exactly, so two vectors can be equal under == and still differ here
    /// and occupy separate dictionary entries.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    /// <summary>
    /// Built from the same three components as Equals, with zeros of either sign hashed alike, so
    /// equal vectors share a hash.
    /// </summary>
    public override readonly int GetHashCode() => ValueText.Hash(x, y, z);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    /// <summary>
    /// With no format (1, 2, 3) prints as (1.00, 2.00, 3.00), in the invariant culture whatever
    /// provider is passed.
    /// </summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider) => ValueText.Tuple(format, x, y, z);
}
