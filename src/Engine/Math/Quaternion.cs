/*
 * Stores a rotation in four floats and converts it to and from angles, axes and directions. Most
 * conversions end in Normalize, but the constructor, Set, the indexer and the product store what
 * they are given or compute, so unit length is up to the caller there. A quaternion and its
 * negation describe the same rotation, and Angle and the interpolation methods allow for that.
 * LookRotation builds three perpendicular axes and hands them to FromAxes, while the Slerp and
 * Lerp families share LerpRaw. Equality comes in two kinds: a tolerant == and an exact Equals.
 */
namespace Orix.Engine;

/// <summary>
/// A rotation as a unit quaternion. Euler angles are in degrees and apply z first, then x,
/// then y (q = qy * qx * qz).
/// </summary>
public struct Quaternion : IEquatable<Quaternion>, IFormattable
{
    /// <summary>Two rotations count as equal above this dot product.</summary>
    public const float EqualityDot = 1f - 1e-6f;

    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    /// <summary>
    /// A default(Quaternion) is all zeros and differs from this value, though Normalize turns it
    /// into the identity.
    /// </summary>
    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, 3 => w, _ => throw ValueText.BadIndex(nameof(Quaternion)) };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw ValueText.BadIndex(nameof(Quaternion));
            }
        }
    }

    public void Set(float newX, float newY, float newZ, float newW) { x = newX; y = newY; z = newZ; w = newW; }

    public readonly Quaternion normalized => Normalize(this);

    public void Normalize() => this = Normalize(this);

    /// <summary>Unit length; a (nearly) zero quaternion becomes the identity.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float mag = MathF.Sqrt(Dot(q, q));
        if (mag < EngineMath.Epsilon) return identity;
        return new Quaternion(q.x / mag, q.y / mag, q.z / mag, q.w / mag);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        Vector3 n = axis.normalized;
        // An axis that normalises to zero names no direction, so the result is no rotation
        // whatever the angle.
        if (n.sqrMagnitude == 0f) return identity;
        // A quaternion acts on a vector from both sides, so it holds half the angle: 90 degrees
        // about y gives (0, 0.7071, 0, 0.7071).
        float half = angle * EngineMath.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    /// <summary>The rotation angle in degrees (0..360) and its unit axis; axis (1, 0, 0) for no rotation.</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        Quaternion q = Normalize(this);
        // Rounding can leave w a hair outside -1..1 even after normalising, and Acos would then
        // return NaN.
        float w = EngineMath.Clamp(q.w, -1f, 1f);
        angle = 2f * MathF.Acos(w) * EngineMath.Rad2Deg;
        // This is the sine of half the angle, the factor that scales the axis inside x, y and z.
        // Near 0 or 360 degrees it vanishes and dividing by it would give noise, hence the fixed
        // axis.
        float s = MathF.Sqrt(1f - w * w);
        axis = s < 1e-6f ? Vector3.right : new Vector3(q.x / s, q.y / s, q.z / s);
    }

    public static Quaternion Euler(float x, float y, float z) =>
        AxisHalf(y, 0, 1, 0) * AxisHalf(x, 1, 0, 0) * AxisHalf(z, 0, 0, 1);

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>
    /// The axis must already be unit length; Euler passes only the coordinate axes, so the
    /// normalising done by AngleAxis is skipped.
    /// </summary>
    static Quaternion AxisHalf(float degrees, float ax, float ay, float az)
    {
        float half = degrees * EngineMath.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(ax * s, ay * s, az * s, MathF.Cos(half));
    }

    /// <summary>Euler angles in degrees, each in 0..360, such that Euler(eulerAngles) gives this rotation.</summary>
    public Vector3 eulerAngles
    {
        readonly get
        {
            Quaternion q = Normalize(this);
            // The row 1, column 2 entry of the equivalent matrix, which for this rotation order
            // equals minus the sine of the x angle.
            float m12 = 2f * (q.y * q.z - q.w * q.x);
            float ex, ey, ez;
            if (MathF.Abs(m12) < 0.99999f)
            {
                ex = MathF.Asin(-m12);
                // Both arguments carry the cosine of x as a common factor, and it cancels in
                // Atan2. Close to 90 degrees that factor vanishes and the ratio means nothing, so
                // from about 89.7 degrees the other branch takes over.
                ey = MathF.Atan2(2f * (q.x * q.z + q.w * q.y), 1f - 2f * (q.x * q.x + q.y * q.y));
                ez = MathF.Atan2(2f * (q.x * q.y + q.w * q.z), 1f - 2f * (q.x * q.x + q.z * q.z));
            }
            else
            {
                // Looking straight up or down: y and z turn about the same axis, so z takes none of it.
                ex = m12 < 0f ? MathF.PI * 0.5f : -MathF.PI * 0.5f;
                // With z fixed at 0 the first matrix column depends on y alone, so y is read from
                // there and absorbs the z turn: Euler(90, 30, 10) reads back as about (90, 20, 0),
                // the same rotation.
                ey = MathF.Atan2(-2f * (q.x * q.z - q.w * q.y), 1f - 2f * (q.y * q.y + q.z * q.z));
                ez = 0f;
            }
            return new Vector3(WrapDegrees(ex * EngineMath.Rad2Deg), WrapDegrees(ey * EngineMath.Rad2Deg),
                WrapDegrees(ez * EngineMath.Rad2Deg));
        }
        set => this = Euler(value);
    }

    static float WrapDegrees(float degrees)
    {
        // The remainder keeps the sign of its input, so -30 becomes 330. A tiny negative value
        // plus 360 can round to exactly 360, which the last line folds to 0 along with negative
        // zero.
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        return r >= 360f || r == 0f ? 0f : r;
    }

    /// <summary>The rotation whose forward (z) axis is 'forward' and whose up axis leans toward 'upwards'.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        Vector3 f = forward.normalized;
        if (f.sqrMagnitude == 0f) return identity;
        Vector3 r = Vector3.Cross(upwards, f);
        // A zero 'upwards' also ends up here, since its cross product is zero too.
        if (r.sqrMagnitude < 1e-12f)
        {
            // Up is parallel to forward: pick any axis not parallel to it.
            Vector3 alt = MathF.Abs(f.y) < 0.9f ? Vector3.up : Vector3.forward;
            r = Vector3.Cross(alt, f);
        }
        // Once r is unit length and perpendicular to f, their cross product is unit length as
        // well, so u needs no normalising.
        r = r.normalized;
        Vector3 u = Vector3.Cross(f, r);
        return FromAxes(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    /// <summary>The rotation whose columns (rotated x, y and z axes) are the given orthonormal vectors.</summary>
    internal static Quaternion FromAxes(Vector3 c0, Vector3 c1, Vector3 c2)
    {
        float m00 = c0.x, m10 = c0.y, m20 = c0.z;
        float m01 = c1.x, m11 = c1.y, m21 = c1.z;
        float m02 = c2.x, m12 = c2.y, m22 = c2.z;
        // The trace is 4w² - 1. Each branch works out one component from a square root and divides
        // by s, four times that component, choosing one that is not close to zero. The identity
        // has trace 3, so s = 4 and w = 1; a half turn about x has trace -1 and w = 0, so the
        // second branch gives s = 4 and x = 1.
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    public void SetLookRotation(Vector3 view, Vector3 up) => this = LookRotation(view, up);

    /// <summary>The shortest rotation that turns fromDirection onto toDirection.</summary>
    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        Vector3 a = fromDirection.normalized, b = toDirection.normalized;
        if (a.sqrMagnitude == 0f || b.sqrMagnitude == 0f) return identity;
        float dot = Vector3.Dot(a, b);
        // For opposite directions the cross product and 1 + dot both approach zero, leaving
        // nothing to normalise.
        if (dot < -0.999999f)
        {
            // Opposite directions: half a turn about any axis perpendicular to 'a'.
            Vector3 axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        // The cross product has length sin(angle) and w is 1 + cos(angle), which stand in the
        // ratio of the half angle's sine and cosine; normalising finishes the job without
        // trigonometry. At a right angle both are 1 and become 0.7071.
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + dot));
    }

    public void SetFromToRotation(Vector3 fromDirection, Vector3 toDirection) =>
        this = FromToRotation(fromDirection, toDirection);

    public static Quaternion Inverse(Quaternion q)
    {
        // Dividing by the squared length makes this a true inverse for non-unit quaternions too.
        float n = Dot(q, q);
        if (n == 0f) return identity;
        return new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    /// <summary>Angle in degrees (0..180) between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and -q as the same rotation, and the cap keeps Acos within
        // its domain. Angles below about 0.16 degrees are reported as exactly 0.
        float dot = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return dot > EqualityDot ? 0f : MathF.Acos(dot) * 2f * EngineMath.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, EngineMath.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Dot(a, b);
        if (dot < 0f)
        {
            // Take the short way round.
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            dot = -dot;
        }
        // As the two draw together sin(theta) goes to zero and the weights below become unstable.
        // Over so small an arc, under about 4 degrees of rotation, a normalised straight blend is
        // nearly the same.
        if (dot > 0.9995f) return LerpRaw(a, b, t);
        float theta = MathF.Acos(MathF.Min(dot, 1f));
        float sin = MathF.Sin(theta);
        // At t = 0 the weights are 1 and 0, at t = 1 they are 0 and 1, and in between the turn
        // runs at constant speed.
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return Normalize(new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb));
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, EngineMath.Clamp01(t));

    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        return LerpRaw(a, b, t);
    }

    static Quaternion LerpRaw(Quaternion a, Quaternion b, float t) =>
        Normalize(new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));

    /// <summary>Turns 'from' toward 'to' by at most maxDegreesDelta.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        // Returning 'to' itself makes repeated calls arrive exactly and avoids dividing by zero.
        // With 90 degrees left and a limit of 30, t is 1/3. A negative limit gives a negative t,
        // which turns away from 'to'.
        if (angle == 0f) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>
    /// The right-hand rotation acts first. The product is not normalised, so long chains of
    /// multiplications drift from unit length unless the caller normalises.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>Rotates a point or direction.</summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v + 2w (u x v) + 2 u x (u x v), with u the vector part.
        float tx = 2f * (q.y * v.z - q.z * v.y);
        float ty = 2f * (q.z * v.x - q.x * v.z);
        float tz = 2f * (q.x * v.y - q.y * v.x);
        return new Vector3(
            v.x + q.w * tx + (q.y * tz - q.z * ty),
            v.y + q.w * ty + (q.z * tx - q.x * tz),
            v.z + q.w * tz + (q.x * ty - q.y * tx));
    }

    /// <summary>
    /// The dot product keeps its sign, so q and -q compare as different here even though Angle
    /// between them is 0. The tolerance assumes unit operands.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > EqualityDot;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>
    /// Exact by component, unlike ==, which lets it agree with GetHashCode: two rotations can be ==
    /// and still be separate dictionary keys.
    /// </summary>
    public readonly bool Equals(Quaternion other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => ValueText.Hash(x, y, z, w);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        ValueText.Tuple(string.IsNullOrEmpty(format) ? "F5" : format, x, y, z, w);
}
