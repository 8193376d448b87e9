namespace Orix.Engine;

/// <summary>Frame and clock times, driven by <see cref="Engine.Step"/> and the platform's real clock.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    static float s_fixedDeltaTime = DefaultFixedDeltaTime;
    static float s_timeScale = 1f;
    static float s_maximumDeltaTime = DefaultMaximumDeltaTime;
    static float s_deltaTime;
    static double s_startReal;

    /// <summary>Scaled time of this frame (the fixed step length inside a fixed step).</summary>
    public static float deltaTime => inFixedTimeStep ? s_fixedDeltaTime : s_deltaTime;

    /// <summary>Real length of this frame, not scaled and not capped.</summary>
    public static float unscaledDeltaTime { get; private set; }

    public static float fixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "fixedDeltaTime must be positive");
            s_fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled seconds since start (at the start of this frame).</summary>
    public static float time => (float)timeAsDouble;

    public static double timeAsDouble { get; private set; }

    public static float unscaledTime => (float)unscaledTimeAsDouble;

    public static double unscaledTimeAsDouble { get; private set; }

    /// <summary>Scaled time of the fixed step being run (or of the last one).</summary>
    public static float fixedTime { get; internal set; }

    /// <summary>Real seconds since the engine was reset, read from the platform clock now.</summary>
    public static float realtimeSinceStartup => (float)(Engine.platform.realTime - s_startReal);

    public static int frameCount { get; private set; }

    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>Multiplier of scaled time; 0 freezes it (and stops fixed steps).</summary>
    public static float timeScale
    {
        get => s_timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "timeScale must be 0 or more");
            s_timeScale = value;
        }
    }

    /// <summary>Longest scaled frame; a long stall doesn't make the game jump or the fixed steps pile up.</summary>
    public static float maximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "maximumDeltaTime must be positive");
            s_maximumDeltaTime = value;
        }
    }

    internal static void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f) || float.IsInfinity(realDelta)) realDelta = 0f;
        frameCount++;
        unscaledDeltaTime = realDelta;
        unscaledTimeAsDouble += realDelta;
        s_deltaTime = MathF.Min(realDelta, s_maximumDeltaTime) * s_timeScale;
        timeAsDouble += s_deltaTime;
    }

    internal static void Reset(double realNow)
    {
        s_fixedDeltaTime = DefaultFixedDeltaTime;
        s_timeScale = 1f;
        s_maximumDeltaTime = DefaultMaximumDeltaTime;
        s_deltaTime = 0f;
        unscaledDeltaTime = 0f;
        timeAsDouble = 0;
        unscaledTimeAsDouble = 0;
        fixedTime = 0f;
        frameCount = 0;
        inFixedTimeStep = false;
        s_startReal = realNow;
    }
}
