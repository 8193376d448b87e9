namespace Orix.Engine;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

/// <summary>A light's settings. There is no lighting model: effects read and write these values.</summary>
public sealed class Light : Behaviour
{
    [SavedField] LightType m_Type = LightType.Point;
    [SavedField] float m_Intensity = 1f;
    [SavedField] Color m_Color = Color.white;
    [SavedField] float m_Range = 10f;

    public LightType type { get => m_Type; set => m_Type = value; }
    public float intensity { get => m_Intensity; set => m_Intensity = value; }
    public Color color { get => m_Color; set => m_Color = value; }
    public float range { get => m_Range; set => m_Range = value; }
}
