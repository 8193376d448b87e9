namespace Orix.Engine;

/// <summary>How a gradient fills the space between keys. The values are those stored in saved data.</summary>
public enum GradientMode
{
    Blend = 0,
    Fixed = 1,
}
