namespace Orix.Engine;

/// <summary>
/// A float over time, given by keys joined with cubic Hermite segments (or Bezier segments where
/// keys are weighted). Outside the keys the pre- and post-wrap modes decide.
/// </summary>
public sealed class AnimationCurve : IEquatable<AnimationCurve>
{
    readonly List<Keyframe> _keys = new();

    public WrapMode preWrapMode = WrapMode.ClampForever;
    public WrapMode postWrapMode = WrapMode.ClampForever;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    /// <summary>A copy of the keys in time order; assigning sorts a copy (keys of equal time keep their order).</summary>
    public Keyframe[] keys
    {
        get => _keys.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value, nameof(keys));
            for (int i = 0; i < value.Length; i++)
                if (!float.IsFinite(value[i].time))
                    throw new ArgumentException($"Key {i} has a time that is not a finite number ({value[i].time}).", nameof(keys));
            _keys.Clear();
            _keys.AddRange(value.OrderBy(k => k.time));
        }
    }

    public int length => _keys.Count;

    public Keyframe this[int index] => _keys[CheckIndex(index)];

    int CheckIndex(int index)
    {
        if ((uint)index >= (uint)_keys.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {_keys.Count} keys.");
        return index;
    }

    /// <summary>Adds a key with flat tangents; -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Inserts the key in time order and returns its index; -1 (nothing added) when a key already sits at that time or the time is not finite.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time)) return -1;
        int at = InsertionIndex(key.time, out bool taken);
        if (taken) return -1;
        _keys.Insert(at, key);
        return at;
    }

    /// <summary>
    /// Replaces the key at index and returns its new index in time order. When another key already
    /// sits at the new time the move is refused: -1, and the curve is left as it was.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        CheckIndex(index);
        if (!float.IsFinite(key.time)) return -1;
        Keyframe old = _keys[index];
        _keys.RemoveAt(index);
        int at = InsertionIndex(key.time, out bool taken);
        if (taken)
        {
            _keys.Insert(index, old);
            return -1;
        }
        _keys.Insert(at, key);
        return at;
    }

    public void RemoveKey(int index) => _keys.RemoveAt(CheckIndex(index));

    public void ClearKeys() => _keys.Clear();

    int InsertionIndex(float time, out bool taken)
    {
        int lo = 0, hi = _keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].time < time) lo = mid + 1; else hi = mid;
        }
        taken = lo < _keys.Count && _keys[lo].time == time;
        return lo;
    }

    /// <summary>The curve's value at time; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return _keys[0].value;

        float start = _keys[0].time, end = _keys[n - 1].time, span = end - start;
        if (time < start) time = Wrap(preWrapMode, time, start, span);
        else if (time > end) time = Wrap(postWrapMode, time, start, span);

        if (time <= start) return _keys[0].value;
        if (time >= end) return _keys[n - 1].value;

        // Last key at or before time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].time <= time) lo = mid; else hi = mid;
        }
        return Segment(_keys[lo], _keys[hi], time);
    }

    static float Wrap(WrapMode mode, float time, float start, float span)
    {
        if (span <= 0f) return start;
        return mode switch
        {
            WrapMode.Loop => start + EngineMath.Repeat(time - start, span),
            WrapMode.PingPong => start + EngineMath.PingPong(time - start, span),
            _ => time, // the clamping modes: the caller returns the end value
        };
    }

    static float Segment(Keyframe k0, Keyframe k1, float time)
    {
        float dt = k1.time - k0.time;
        if (dt <= 0f) return k1.value;
        float m0 = k0.outTangent, m1 = k1.inTangent;
        // An infinite tangent marks a step: hold the value until the next key.
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return k0.value;

        float t = (time - k0.time) / dt;
        bool weighted = (k0.weightedMode & WeightedMode.Out) != 0 || (k1.weightedMode & WeightedMode.In) != 0;
        if (!weighted) return Hermite(t, k0.value, m0 * dt, k1.value, m1 * dt);

        float w0 = (k0.weightedMode & WeightedMode.Out) != 0 ? k0.outWeight : Keyframe.DefaultWeight;
        float w1 = (k1.weightedMode & WeightedMode.In) != 0 ? k1.inWeight : Keyframe.DefaultWeight;
        return WeightedBezier(t, k0.value, m0 * dt, w0, k1.value, m1 * dt, w1);
    }

    static float Hermite(float t, float p0, float m0, float p1, float m1)
    {
        float t2 = t * t, t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * p0 + (t3 - 2f * t2 + t) * m0 + (-2f * t3 + 3f * t2) * p1 + (t3 - t2) * m1;
    }

    /// <summary>
    /// The Bezier through (0, p0) and (1, p1) with inner control points at x = w0 and x = 1 - w1 along the
    /// tangents. Its x runs 0..1 but not at an even pace, so the parameter for t is solved first.
    /// </summary>
    static float WeightedBezier(float t, float p0, float m0, float w0, float p1, float m1, float w1)
    {
        w0 = EngineMath.Clamp01(w0);
        w1 = EngineMath.Clamp01(w1);
        float x1 = w0, x2 = 1f - w1;
        float y1 = p0 + m0 * w0, y2 = p1 - m1 * w1;
        float s = SolveBezierX(t, x1, x2);
        return Bezier(s, p0, y1, y2, p1);
    }

    static float Bezier(float s, float a, float b, float c, float d)
    {
        float u = 1f - s;
        return u * u * u * a + 3f * u * u * s * b + 3f * u * s * s * c + s * s * s * d;
    }

    // With both inner x values in 0..1 the x curve never decreases, so bisection always converges;
    // Newton steps speed it up where the slope allows.
    static float SolveBezierX(float x, float x1, float x2)
    {
        float lo = 0f, hi = 1f, s = x;
        for (int i = 0; i < 32; i++)
        {
            float fx = Bezier(s, 0f, x1, x2, 1f) - x;
            if (MathF.Abs(fx) < 1e-7f) return s;
            if (fx > 0f) hi = s; else lo = s;
            float u = 1f - s;
            float slope = 3f * u * u * x1 + 6f * u * s * (x2 - x1) + 3f * s * s * (1f - x2);
            float next = slope > 1e-6f ? s - fx / slope : -1f;
            s = next > lo && next < hi ? next : 0.5f * (lo + hi);
        }
        return s;
    }

    /// <summary>A straight line between two points; a single key when the times are equal.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        Linear(timeStart, value, timeEnd, value);

    /// <summary>Flat at both ends, so the value starts and stops smoothly.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public bool Equals(AnimationCurve? other) =>
        other is not null && preWrapMode == other.preWrapMode && postWrapMode == other.postWrapMode
        && _keys.SequenceEqual(other._keys);

    public override bool Equals(object? obj) => obj is AnimationCurve c && Equals(c);

    public override int GetHashCode() => HashCode.Combine(_keys.Count, preWrapMode, postWrapMode);
}
