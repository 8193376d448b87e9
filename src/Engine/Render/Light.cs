namespace Orix.Engine;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

/// <summary>A light's settings. There is no lighting model: effects read and write these values.</summary>
public sealed class Light : Behaviour
{
    [SavedField("m_Type")] LightType _type = LightType.Point;
    [SavedField("m_Intensity")] float _intensity = 1f;
    [SavedField("m_Color")] Color _color = Color.white;
    [SavedField("m_Range")] float _range = 10f;

    public LightType type { get => _type; set => _type = value; }
    public float intensity { get => _intensity; set => _intensity = value; }
    public Color color { get => _color; set => _color = value; }
    public float range { get => _range; set => _range = value; }
}
