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
    float _angularVelocity;
    float _animatedAngularVelocity;
    float _rotation;
    float _size;
    float _animatedSize;
    public Color color;
    public Color animatedColor;
    int _randomSeed;
    float _lifetime;
    float _startLifetime;
    int _animatedFrame;

    /// <summary>Seconds left, at least 0.</summary>
    public float lifetime { readonly get => _lifetime; set => _lifetime = MathF.Max(0f, value); }

    /// <summary>At least 0.05 s.</summary>
    public float startLifetime { readonly get => _startLifetime; set => _startLifetime = MathF.Max(0.05f, value); }

    public int randomSeed { readonly get => _randomSeed; set => _randomSeed = value; }

    public float size { readonly get => _size; set => _size = value; }

    public float animatedSize { readonly get => _animatedSize; set => _animatedSize = value; }

    /// <summary>Degrees.</summary>
    public float rotation { readonly get => _rotation; set => _rotation = value; }

    /// <summary>Degrees per second.</summary>
    public float angularVelocity { readonly get => _angularVelocity; set => _angularVelocity = value; }

    public float animatedAngularVelocity { readonly get => _animatedAngularVelocity; set => _animatedAngularVelocity = value; }

    /// <summary>Row of the texture-sheet table drawn, at least 0.</summary>
    public int animatedFrame { readonly get => _animatedFrame; set => _animatedFrame = Math.Max(0, value); }
}
