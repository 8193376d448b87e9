using Orix.Engine;

/// <summary>
/// The two generators every particle system draws from. <see cref="shared"/> is the systems' own
/// sequence (random floats, randomised forces, the seed for the next step). <see cref="engine"/> takes
/// the place of the engine's shared generator for particle draws: particles reseed it for every
/// particle in every step, which would otherwise hijack the sequence scripts and gameplay draw from.
/// </summary>
public static class ParticleRandom
{
    const int DefaultSeed = 0x5EED;

    public static readonly RandomSource shared = new(DefaultSeed);

    public static readonly RandomSource engine = new(DefaultSeed);

    /// <summary>Starts both sequences again, so that seeded effects repeat exactly.</summary>
    public static void InitState(int seed)
    {
        shared.Reseed(seed);
        engine.Reseed(seed);
    }

    /// <summary>min + (max - min) * d with d in [0, 1) from the shared sequence; min when min &gt;= max.</summary>
    public static float RandomFloat(float min, float max)
    {
        if (min >= max) return min;
        return (float)(min + (max - min) * shared.NextDouble());
    }

    /// <summary>A uniform direction from the engine-side sequence: theta in [0, pi] first, then phi in [0, 2 pi].</summary>
    public static Vector3 RandomDirection()
    {
        float theta = engine.Range(0f, MathF.PI);
        float phi = engine.Range(0f, 2f * MathF.PI);
        float st = MathF.Sin(theta);
        return new Vector3(st * MathF.Cos(phi), st * MathF.Sin(phi), MathF.Cos(theta));
    }
}
