namespace Orix.Engine;

/// <summary>
/// A colour over 0..1, with colour and alpha keyed separately. Blend interpolates between keys;
/// Fixed holds each key's value from the previous key's time up to its own.
/// </summary>
public sealed class Gradient
{
    GradientColorKey[] _colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public GradientMode mode = GradientMode.Blend;

    /// <summary>A copy of the colour keys in time order.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = Sorted(value, k => k.time, nameof(colorKeys));
    }

    /// <summary>A copy of the alpha keys in time order.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = Sorted(value, k => k.time, nameof(alphaKeys));
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // Check both before changing either, so a bad argument leaves the gradient as it was.
        GradientColorKey[] c = Sorted(colorKeys, k => k.time, nameof(colorKeys));
        GradientAlphaKey[] a = Sorted(alphaKeys, k => k.time, nameof(alphaKeys));
        _colorKeys = c;
        _alphaKeys = a;
    }

    static T[] Sorted<T>(T[] keys, Func<T, float> time, string name)
    {
        ArgumentNullException.ThrowIfNull(keys, name);
        for (int i = 0; i < keys.Length; i++)
            if (float.IsNaN(time(keys[i])))
                throw new ArgumentException($"Key {i} has no valid time (NaN).", name);
        return keys.OrderBy(time).ToArray();
    }

    /// <summary>The colour at time (clamped to 0..1); white and opaque where no keys are set.</summary>
    public Color Evaluate(float time)
    {
        if (float.IsNaN(time)) time = 0f;
        time = EngineMath.Clamp01(time);
        Color rgb = Pick(_colorKeys, time, k => k.time, k => k.color, Color.white, Color.Lerp);
        float alpha = Pick(_alphaKeys, time, k => k.time, k => k.alpha, 1f, EngineMath.Lerp);
        return new Color(rgb.r, rgb.g, rgb.b, alpha);
    }

    TV Pick<TK, TV>(TK[] keys, float time, Func<TK, float> timeOf, Func<TK, TV> valueOf, TV none, Func<TV, TV, float, TV> lerp)
    {
        if (keys.Length == 0) return none;
        if (time <= timeOf(keys[0])) return valueOf(keys[0]);
        int next = 1;
        while (next < keys.Length && timeOf(keys[next]) < time) next++;
        if (next == keys.Length) return valueOf(keys[^1]);
        TK a = keys[next - 1], b = keys[next];
        if (mode == GradientMode.Fixed) return valueOf(b);
        float span = timeOf(b) - timeOf(a);
        return span <= 0f ? valueOf(b) : lerp(valueOf(a), valueOf(b), (time - timeOf(a)) / span);
    }
}
