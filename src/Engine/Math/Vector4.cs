/*
 * Does componentwise arithmetic, interpolation and conversion on four floats. Lengths rest on Dot:
 * sqrMagnitude and magnitude feed Normalize, Distance, MoveTowards and the == operator. The static
 * methods and operators return new values, while Set, the indexer setter and the instance Scale
 * and Normalize change the value in place, so calling them on a copy leaves the source as it was.
 * Equality comes in two kinds: == tolerates small differences, Equals compares component by
 * component.
 */
namespace Orix.Engine;

/// <summary>Four floats: homogeneous points, packed parameters.</summary>
public struct Vector4 : IEquatable<Vector4>, IFormattable
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public Vector4(float x, float y, float z) : this(x, y, z, 0f) { }

    public Vector4(float x, float y) : this(x, y, 0f, 0f) { }

    public static Vector4 zero => new(0f, 0f, 0f, 0f);
    public static Vector4 one => new(1f, 1f, 1f, 1f);

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, 3 => w, _ => throw ValueText.BadIndex(nameof(Vector4)) };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw ValueText.BadIndex(nameof(Vector4));
            }
        }
    }

    public readonly float sqrMagnitude => Dot(this, this);
    public readonly float magnitude => MathF.Sqrt(Dot(this, this));
    public readonly Vector4 normalized => Normalize(this);

    public void Set(float newX, float newY, float newZ, float newW) { x = newX; y = newY; z = newZ; w = newW; }

    public void Normalize() => this = Normalize(this);

    public void Scale(Vector4 scale) { x *= scale.x; y *= scale.y; z *= scale.z; w *= scale.w; }

    public static Vector4 Normalize(Vector4 value)
    {
        float mag = value.magnitude;
        // Lengths at or below the epsilon, and NaN lengths, give zero, so the division never meets
        // a zero length.
        return mag > Vector3.NormalizeEpsilon ? value / mag : zero;
    }

    public static float Dot(Vector4 a, Vector4 b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static float Distance(Vector4 a, Vector4 b) => (a - b).magnitude;

    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.x * b.x, a.y * b.y, a.z * b.z, a.w * b.w);

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, EngineMath.Clamp01(t));

    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t);

    public static Vector4 MoveTowards(Vector4 current, Vector4 target, float maxDistanceDelta)
    {
        Vector4 d = target - current;
        float sqr = d.sqrMagnitude;
        // A zero distance returns here, ahead of the division below. Squaring would hide the sign
        // of a negative step, which moves away from the target instead. From (0, 0, 0, 0) to (3,
        // 4, 0, 0) sqr is 25: a step of 5 lands on the target, a step of 2 gives (1.2, 1.6, 0, 0).
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d / MathF.Sqrt(sqr) * maxDistanceDelta;
    }

    public static Vector4 Project(Vector4 a, Vector4 b)
    {
        float sqr = Dot(b, b);
        // Scales b by Dot(a, b) / sqr: a (2, 3, 0, 0) on b (4, 0, 0, 0) gives 8 / 16, so (2, 0, 0,
        // 0).
        return sqr < EngineMath.Epsilon ? zero : b * (Dot(a, b) / sqr);
    }

    public static Vector4 Min(Vector4 a, Vector4 b) =>
        new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z), MathF.Min(a.w, b.w));

    public static Vector4 Max(Vector4 a, Vector4 b) =>
        new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z), MathF.Max(a.w, b.w));

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
    public static Vector4 operator -(Vector4 a) => new(-a.x, -a.y, -a.z, -a.w);
    public static Vector4 operator *(Vector4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    public static Vector4 operator *(float d, Vector4 a) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    public static Vector4 operator /(Vector4 a, float d) => new(a.x / d, a.y / d, a.z / d, a.w / d);

    /// <summary>
    /// Near values can be == yet hash differently, and a NaN component makes this false even
    /// against itself.
    /// </summary>
    public static bool operator ==(Vector4 a, Vector4 b) => (a - b).sqrMagnitude < Vector3.EqualitySqrDistance;
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);

    public static implicit operator Vector4(Vector3 v) => new(v.x, v.y, v.z, 0f);
    /// <summary>
    /// Drops w without dividing by it, so a homogeneous point keeps its undivided x, y and z.
    /// </summary>
    public static implicit operator Vector3(Vector4 v) => new(v.x, v.y, v.z);
    public static implicit operator Vector4(Vector2 v) => new(v.x, v.y, 0f, 0f);
    public static implicit operator Vector2(Vector4 v) => new(v.x, v.y);

    /// <summary>
    /// float.Equals takes NaN as equal to NaN and 0 as equal to -0, which ValueText.Hash matches.
    /// </summary>
    public readonly bool Equals(Vector4 other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Vector4 v && Equals(v);
    public override readonly int GetHashCode() => ValueText.Hash(x, y, z, w);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    /// <summary>
    /// The provider has no effect: ValueText formats with the invariant culture, using F2 when
    /// format is null or empty.
    /// </summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider) => ValueText.Tuple(format, x, y, z, w);
}
