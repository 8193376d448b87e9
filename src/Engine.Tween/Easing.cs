namespace Orix.Engine.Tween;

/// <summary>
/// The ease functions over progress 0..1: each gives 0 at 0 and 1 at 1; back and elastic ones
/// overshoot in between. "Out" forms are the "in" form mirrored, "in-out" the two joined at one half.
/// </summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = EngineMath.Clamp01(t);
        int family = ((int)ease - 1) / 3;
        if (ease == Ease.Linear || family is < 0 or > 9) return t;
        Func<float, float> easeIn = family switch
        {
            0 => static x => x * x,
            1 => static x => x * x * x,
            2 => static x => x * x * x * x,
            3 => static x => x * x * x * x * x,
            4 => static x => 1f - MathF.Cos(x * MathF.PI * 0.5f),
            5 => static x => x <= 0f ? 0f : MathF.Pow(2f, 10f * (x - 1f)),
            6 => static x => 1f - MathF.Sqrt(1f - x * x),
            7 => static x => x * x * ((BackOvershoot + 1f) * x - BackOvershoot),
            8 => static x => x <= 0f ? 0f : x >= 1f ? 1f : -MathF.Pow(2f, 10f * (x - 1f)) * MathF.Sin((x - 1.075f) * (2f * MathF.PI) / 0.3f),
            _ => static x => 1f - BounceOut(1f - x),
        };
        int form = ((int)ease - 1) % 3;
        return form switch
        {
            0 => easeIn(t),
            1 => 1f - easeIn(1f - t),
            _ => t < 0.5f ? easeIn(t * 2f) * 0.5f : 1f - easeIn((1f - t) * 2f) * 0.5f,
        };
    }

    static float BounceOut(float x)
    {
        const float n = 7.5625f, d = 2.75f;
        if (x < 1f / d) return n * x * x;
        if (x < 2f / d) { x -= 1.5f / d; return n * x * x + 0.75f; }
        if (x < 2.5f / d) { x -= 2.25f / d; return n * x * x + 0.9375f; }
        x -= 2.625f / d;
        return n * x * x + 0.984375f;
    }

    /// <summary>Reads an ease by name, case-insensitively, with or without an "ease" prefix ("easeOutQuad", "outquad", "Linear").</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.Linear;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var n = name.Trim();
        if (n.StartsWith("ease", StringComparison.OrdinalIgnoreCase) && n.Length > 4) n = n[4..];
        return Enum.TryParse(n, ignoreCase: true, out ease) && Enum.IsDefined(ease);
    }
}
