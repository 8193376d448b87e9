namespace Orix.Engine;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

/// <summary>A light's settings. There is no lighting model: effects read and write these values.</summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Point;
    public float intensity { get; set; } = 1f;
    public Color color { get; set; } = Color.white;
    public float range { get; set; } = 10f;
}
