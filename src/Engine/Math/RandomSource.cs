namespace Orix.Engine;

/// <summary>
/// A small seeded generator (xorshift128): the same seed gives the same draws on every machine,
/// which seeded effects and tests rely on. Not for anything secret.
/// </summary>
public sealed class RandomSource
{
    uint _x, _y, _z, _w;

    public RandomSource(int seed) => Reseed(seed);

    /// <summary>Starts the sequence again from a seed.</summary>
    public void Reseed(int seed)
    {
        // Spread the seed over the four words so that nearby seeds start far apart.
        ulong s = (ulong)(uint)seed;
        _x = Mix(ref s); _y = Mix(ref s); _z = Mix(ref s); _w = Mix(ref s);
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    static uint Mix(ref ulong s)
    {
        s += 0x9E3779B97F4A7C15UL;
        ulong z = s;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 16);
    }

    /// <summary>The next raw 32-bit draw.</summary>
    public uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public float value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A float in [min, max], both ends possible; the order of the ends does not matter.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>An integer in [min, max): max itself never; min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A double in [0, 1), for callers that need the open upper end.</summary>
    public double NextDouble() => (NextUInt() >> 5) * (1.0 / (1 << 27));
}

/// <summary>The engine's shared random generator: one sequence for the whole game, reseeded on demand.</summary>
public static class EngineRandom
{
    static readonly RandomSource s_shared = new(Environment.TickCount);

    public static RandomSource shared => s_shared;

    /// <summary>Reseeds the shared sequence.</summary>
    public static void InitState(int seed) => s_shared.Reseed(seed);

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public static float value => s_shared.value;

    public static float Range(float min, float max) => s_shared.Range(min, max);

    public static int Range(int min, int max) => s_shared.Range(min, max);
}
