using Orix.Engine;

/// <summary>One live particle: a plain value copied out of its system's list, advanced and written back.</summary>
public struct Particle
{
    /// <summary>Graphic-local units per second.</summary>
    public Vector3 velocity;
    /// <summary>The by-life and swirl share of the motion, replaced every step.</summary>
    public Vector3 animatedVelocity;
    /// <summary>In the relative space.</summary>
    public Vector3 position;
    /// <summary>Progress of the limit-velocity blend (0 at birth).</summary>
    public float dampen;
    public Vector3 axisOfRotation;
    float mAngularVelocity;
    float mAnimatedAngularVelocity;
    float mRotation;
    float mSize;
    float mAnimatedSize;
    public Color color;
    public Color animatedColor;
    int mRandomSeed;
    float mLifetime;
    float mStartLifetime;
    int mAnimatedFrame;

    /// <summary>Seconds left, at least 0.</summary>
    public float lifetime { readonly get => mLifetime; set => mLifetime = MathF.Max(0f, value); }

    /// <summary>At least 0.05 s.</summary>
    public float startLifetime { readonly get => mStartLifetime; set => mStartLifetime = MathF.Max(0.05f, value); }

    public int randomSeed { readonly get => mRandomSeed; set => mRandomSeed = value; }

    public float size { readonly get => mSize; set => mSize = value; }

    public float animatedSize { readonly get => mAnimatedSize; set => mAnimatedSize = value; }

    /// <summary>Degrees.</summary>
    public float rotation { readonly get => mRotation; set => mRotation = value; }

    /// <summary>Degrees per second.</summary>
    public float angularVelocity { readonly get => mAngularVelocity; set => mAngularVelocity = value; }

    public float animatedAngularVelocity { readonly get => mAnimatedAngularVelocity; set => mAnimatedAngularVelocity = value; }

    /// <summary>Row of the texture-sheet table drawn, at least 0.</summary>
    public int animatedFrame { readonly get => mAnimatedFrame; set => mAnimatedFrame = Math.Max(0, value); }
}
