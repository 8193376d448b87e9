namespace Orix.Engine;

/// <summary>A half-line from origin along a unit direction.</summary>
public struct Ray : IFormattable
{
    public Vector3 origin;

    /// <summary>Kept unit length by the constructor; a caller assigning it directly owns that.</summary>
    public Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = direction.normalized; }

    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        $"Origin: {origin.ToString(format)}, Dir: {direction.ToString(format)}";
}
