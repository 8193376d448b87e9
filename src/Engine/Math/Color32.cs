/*
 * Keeps a colour in four bytes and converts to and from Color implicitly. Floats bound for a byte,
 * from interpolation or from a Color, pass through Channel, which rounds and limits them. Going
 * from Color to bytes loses precision, while bytes turned into a Color and back come out the same.
 */
namespace Orix.Engine;

/// <summary>An RGBA colour with byte channels, as stored in pixels and vertices.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public byte this[int index]
    {
        readonly get => index switch { 0 => r, 1 => g, 2 => b, 3 => a, _ => throw ValueText.BadIndex(nameof(Color32)) };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw ValueText.BadIndex(nameof(Color32));
            }
        }
    }

    public static Color32 Lerp(Color32 a, Color32 b, float t) => LerpUnclamped(a, b, EngineMath.Clamp01(t));

    /// <summary>
    /// Bytes are subtracted as ints, so a falling channel gives a negative difference: 200 to 100
    /// at t = 0.25 is 175.
    /// </summary>
    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t) => new(
        Channel(a.r + (b.r - a.r) * t), Channel(a.g + (b.g - a.g) * t),
        Channel(a.b + (b.b - a.b) * t), Channel(a.a + (b.a - a.a) * t));

    /// <summary>Rounds and clamps to 0..255 so out-of-range floats never wrap around.</summary>
    static byte Channel(float v) => (byte)EngineMath.Clamp(MathF.Round(v), 0f, 255f);

    /// <summary>
    /// Channels are limited to 0..1 before scaling, so 1.5 is stored as 255. Halves round to the
    /// even neighbour: 0.5 becomes 127.5, then 128.
    /// </summary>
    public static implicit operator Color32(Color c) => new(
        Channel(EngineMath.Clamp01(c.r) * 255f), Channel(EngineMath.Clamp01(c.g) * 255f),
        Channel(EngineMath.Clamp01(c.b) * 255f), Channel(EngineMath.Clamp01(c.a) * 255f));

    /// <summary>
    /// Dividing by 255 rather than 256 makes a full byte exactly 1.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static bool operator ==(Color32 x, Color32 y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
    public static bool operator !=(Color32 x, Color32 y) => !(x == y);

    public readonly bool Equals(Color32 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Each channel fills its own eight bits, so different colours never share a hash; it is
    /// negative when alpha is 128 or more.
    /// </summary>
    public override readonly int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);

    public override readonly string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"RGBA({r}, {g}, {b}, {a})");
}
