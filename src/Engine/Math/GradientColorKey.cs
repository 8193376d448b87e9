namespace Orix.Engine;

/// <summary>A gradient's colour (alpha ignored) at a time in 0..1.</summary>
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color col, float time) { color = col; this.time = time; }
}
