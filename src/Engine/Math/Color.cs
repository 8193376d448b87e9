/*
 * Holds four float channels and works on them one by one, alpha included. Neither the constructors
 * nor the operators clamp, so channels may leave 0..1 and stay there until a conversion to Color32
 * limits them. Equality has two forms: == converts both sides to Vector4 and compares with a
 * tolerance, while Equals compares the floats themselves.
 */
namespace Orix.Engine;

/// <summary>An RGBA colour with float channels, normally 0..1.</summary>
public struct Color : IEquatable<Color>, IFormattable
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    /// <summary>
    /// Opaque unless an alpha is given.
    /// </summary>
    public Color(float r, float g, float b) : this(r, g, b, 1f) { }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    /// <summary>
    /// Its colour channels are black, so a Lerp from here to white passes through half-transparent
    /// grey (0.5, 0.5, 0.5, 0.5) at the midpoint; use white.WithAlpha(0) to fade without darkening.
    /// </summary>
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    /// <summary>
    /// Not pure red plus green: converted to Color32 it becomes (255, 235, 4, 255).
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => gray;
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);

    public float this[int index]
    {
        // Indices follow the constructor's order, with alpha last; anything outside 0..3 throws,
        // for reads and writes alike.
        readonly get => index switch { 0 => r, 1 => g, 2 => b, 3 => a, _ => throw ValueText.BadIndex(nameof(Color)) };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw ValueText.BadIndex(nameof(Color));
            }
        }
    }

    /// <summary>Perceived brightness.</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>
    /// Leaves alpha out.
    /// </summary>
    public readonly float maxColorComponent => MathF.Max(MathF.Max(r, g), b);

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>The same colour with its alpha multiplied by factor.</summary>
    public readonly Color FadeAlpha(float factor) => new(r, g, b, a * factor);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, EngineMath.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: a channel going from 0.2 to 0.6 reaches 0.8 at t = 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>
    /// Alpha is added too, so the sum of two opaque colours has alpha 2.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    /// <summary>
    /// Tints channel by channel: white leaves the other colour unchanged, and two alphas of 0.5
    /// give 0.25.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    /// <summary>
    /// Scales alpha along with the colour, so half of an opaque colour is also half transparent;
    /// FadeAlpha changes alpha alone.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.r * f, a.g * f, a.b * f, a.a * f);
    public static Color operator *(float f, Color a) => new(a.r * f, a.g * f, a.b * f, a.a * f);
    /// <summary>
    /// Float division does not throw on zero; it yields infinity or NaN.
    /// </summary>
    public static Color operator /(Color a, float f) => new(a.r / f, a.g / f, a.b / f, a.a / f);

    /// <summary>Equal when the channels, read as a 4-vector, are within the vectors' tolerance.</summary>
    public static bool operator ==(Color a, Color b) => (Vector4)a == (Vector4)b;
    public static bool operator !=(Color a, Color b) => !(a == b);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>
    /// No tolerance here, so colours that are equal under == can differ. A NaN channel equals
    /// another NaN, as float.Equals defines it.
    /// </summary>
    public readonly bool Equals(Color other) =>
        r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => ValueText.Hash(r, g, b, a);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    /// <summary>
    /// Without a format the channels print with three decimals.
    /// </summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        "RGBA" + ValueText.Tuple(string.IsNullOrEmpty(format) ? "F3" : format, r, g, b, a);
}
