/*
 * Picks a colour for a point `t` by style. Random styles draw from ParticleRandom.engine, which
 * ParticleCore reseeds with the particle's own seed before each advance, so a blend over life
 * repeats from step to step instead of flickering.
 */
using Orix.Engine;

/// <summary>A colour parameter: a constant, a gradient over life, or a random blend between two of either.</summary>
public class ParticleColor
{
    public ParticleValueStyle style;
    public Color min = Color.white;
    public Color max = Color.white;
    public Gradient? minCurve;
    public Gradient? maxCurve;

    public ParticleColor() { }

    public ParticleColor(Color color)
    {
        min = max = color;
        style = ParticleValueStyle.Const;
    }

    public Color Evaluate(float t)
    {
        switch (style)
        {
            case ParticleValueStyle.Const:
                return min;
            case ParticleValueStyle.Curve:
                if (minCurve == null) return ToConst();
                return minCurve.Evaluate(t);
            case ParticleValueStyle.RandomTwoConstants:
                return Color.Lerp(min, max, ParticleRandom.engine.value);
            case ParticleValueStyle.RandomTwoCurves:
                if (minCurve == null || maxCurve == null) return ToConst();
                return Color.Lerp(minCurve.Evaluate(t), maxCurve.Evaluate(t), ParticleRandom.engine.value);
            default:
                return min;
        }
    }

    /// <summary>
    /// Falls back to `min` when a gradient is missing and changes the style itself, so a gradient
    /// assigned later is ignored until the style is set again.
    /// </summary>
    Color ToConst()
    {
        style = ParticleValueStyle.Const;
        return min;
    }
}
