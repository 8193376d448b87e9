using Orix.Engine;

/// <summary>A float parameter: a constant, a curve over life, or a random pick between two of either.</summary>
public class ParticleFloat
{
    public ParticleValueStyle style;
    public float min;
    public float max;
    public AnimationCurve? minCurve;
    public AnimationCurve? maxCurve;

    public ParticleFloat() { }

    public ParticleFloat(float value)
    {
        min = max = value;
        style = ParticleValueStyle.Const;
    }

    /// <summary>The value at life fraction <paramref name="t"/>; random styles draw from the engine-side sequence.</summary>
    public float Evaluate(float t) => Evaluate(t, false);

    /// <summary>As <see cref="Evaluate"/>, drawing from the shared particle sequence instead.</summary>
    public float EvaluateRandom(float t) => Evaluate(t, true);

    float Evaluate(float t, bool shared)
    {
        switch (style)
        {
            case ParticleValueStyle.Const:
                return min;
            case ParticleValueStyle.Curve:
                if (minCurve == null) return ToConst();
                return minCurve.Evaluate(t);
            case ParticleValueStyle.RandomTwoConstants:
                return Pick(min, max, shared);
            case ParticleValueStyle.RandomTwoCurves:
                if (minCurve == null || maxCurve == null) return ToConst();
                return Pick(minCurve.Evaluate(t), maxCurve.Evaluate(t), shared);
            default:
                return min;
        }
    }

    static float Pick(float a, float b, bool shared) =>
        shared ? ParticleRandom.RandomFloat(a, b) : ParticleRandom.engine.Range(a, b);

    // A curve style without its curve falls back to the constant for good.
    float ToConst()
    {
        style = ParticleValueStyle.Const;
        return min;
    }
}
