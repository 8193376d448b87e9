/*
 * Holds a size and refresh rate, compared by value.
 */
namespace Orix.Engine;

public readonly record struct Resolution(int width, int height, int refreshRate)
{
    public override string ToString() => $"{width} x {height} @ {refreshRate}Hz";
}
