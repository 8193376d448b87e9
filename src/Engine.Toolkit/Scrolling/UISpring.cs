namespace Orix.Engine.Toolkit;

/// <summary>
/// Frame-rate independent springs and decaying momentum: both are integrated in whole
/// milliseconds, so the same strength gives the same motion at any frame rate.
/// </summary>
public static class UISpring
{
    /// <summary>Whole milliseconds of a step: frame times above a second count as one second, halves round to even.</summary>
    public static int Milliseconds(float deltaTime) => (int)Math.Round(Math.Clamp(deltaTime, 0f, 1f) * 1000.0, MidpointRounding.ToEven);

    /// <summary>Share of the way a spring of <paramref name="strength"/> covers in the step: 1 − (1 − s/1000)^ms.</summary>
    public static float Lerp(float strength, float deltaTime)
    {
        int ms = Milliseconds(deltaTime);
        float keep = 1f - EngineMath.Clamp01(strength * 0.001f);
        return 1f - MathF.Pow(keep, ms);
    }

    public static float Lerp(float from, float to, float strength, float deltaTime) => from + (to - from) * Lerp(strength, deltaTime);

    public static Vector3 Lerp(Vector3 from, Vector3 to, float strength, float deltaTime) => Vector3.Lerp(from, to, Lerp(strength, deltaTime));

    /// <summary>
    /// Strength kept inside (0, 1000): at 0 the decay's logarithm is 0 (a division by zero) and at
    /// 1000 or more it has none (not a number), either of which would poison the position.
    /// </summary>
    public static float ClampDampen(float strength) => Math.Clamp(strength, 1e-3f, 999f);

    /// <summary>
    /// Decays <paramref name="momentum"/> by (1 − d/1000) per millisecond and answers the distance
    /// it carries in the step: momentum × 0.06 per millisecond, integrated over the decay.
    /// </summary>
    public static Vector3 Dampen(ref Vector3 momentum, float strength, float deltaTime)
    {
        int ms = Milliseconds(deltaTime);
        if (ms == 0) return Vector3.zero;
        float f = 1f - ClampDampen(strength) * 0.001f;
        float total = MathF.Pow(f, ms);
        var travel = momentum * ((total - 1f) / MathF.Log(f) * 0.06f);
        momentum *= total;
        return travel;
    }
}
