/*
 * Picks a random birth point and a start direction for one particle, according to the configured
 * shape. Emit dispatches on style to one helper per shape; each helper works in the shape's own
 * frame, centred on the origin, and Emit then applies rotation and center. The helpers only read
 * the settings, so nothing carries over between calls except the state of the engine-side
 * generator.
 */
using Orix.Engine;

/// <summary>
/// Where particles are born and which way they start. <see cref="emitFrom"/> picks the variant of a
/// shape (volume, surface, edge); the shape's own frame is turned by <see cref="rotation"/> and moved
/// to <see cref="center"/>.
/// </summary>
public class ParticleEmitShape
{
    public ParticleShapeStyle style;
    /// <summary>
    /// 3 means the volume and 4 the surface. 2 means the base rim of a cone, and for a box the same
    /// as 4. Other values give the origin for a sphere or ellipsoid, the base disc for a cone and
    /// the whole volume for a box.
    /// </summary>
    public byte emitFrom;
    /// <summary>
    /// The limits are applied in the property setters, so assign through angle, radius and length
    /// rather than to these fields.
    /// </summary>
    [SavedField("mAngle")] float _angle;
    [SavedField("mRadius")] float _radius;
    [SavedField("mLength")] float _length;
    /// <summary>Full extents of the box or ellipsoid.</summary>
    public Vector3 box;
    /// <summary>
    /// Replaces the shape's own direction with a random one. For a sphere it counts only when
    /// emitFrom is 3 or 4.
    /// </summary>
    public bool randomDirection;
    public Quaternion rotation = Quaternion.identity;
    public Vector3 center;

    /// <summary>Cone opening in degrees, 0..90.</summary>
    public float angle { get => _angle; set => _angle = EngineMath.Clamp(value, 0f, 90f); }

    /// <summary>At least 0.01.</summary>
    public float radius { get => _radius; set => _radius = MathF.Max(0.01f, value); }

    /// <summary>Cone length, at least 0.</summary>
    public float length { get => _length; set => _length = MathF.Max(0f, value); }

    /// <summary>
    /// Positions and random directions draw from this one sequence, so adding, removing or
    /// reordering a draw changes how a seeded effect looks.
    /// </summary>
    static RandomSource Rng => ParticleRandom.engine;

    /// <summary>Sets a new particle's start direction (in <paramref name="velocity"/>) and position.</summary>
    public void Emit(ref Vector3 velocity, ref Vector3 position)
    {
        switch (style)
        {
            case ParticleShapeStyle.Sphere:
            case ParticleShapeStyle.HemiSphere:
                EmitSphere(style == ParticleShapeStyle.HemiSphere, out velocity, out position);
                break;
            case ParticleShapeStyle.Cone:
                EmitCone(out velocity, out position);
                break;
            case ParticleShapeStyle.Box:
                EmitBox(out velocity, out position);
                break;
            case ParticleShapeStyle.Ellipsoid:
                EmitEllipsoid(out velocity, out position);
                break;
            // Any other style acts as a point source that sends particles every way.
            default:
                velocity = ParticleRandom.RandomDirection();
                position = Vector3.zero;
                break;
        }
        // The direction is only turned, while the position is turned first and then moved, so that
        // center itself is not rotated.
        velocity = rotation * velocity;
        position = rotation * position + center;
    }

    void EmitSphere(bool hemi, out Vector3 velocity, out Vector3 position)
    {
        float theta = Rng.Range(0f, MathF.PI);
        float phi = Rng.Range(0f, 2f * MathF.PI);
        // Folds the lower half onto y >= 0: phi = 3pi/2 becomes pi/2, turning a sine of -1 into 1.
        // Only the sign of y changes, so d keeps unit length.
        float phiY = hemi && phi > MathF.PI ? phi - MathF.PI : phi;
        float st = MathF.Sin(theta);
        var d = new Vector3(st * MathF.Cos(phi), st * MathF.Sin(phiY), MathF.Cos(theta));
        velocity = d;
        switch (emitFrom)
        {
            case 3:
                // The square root shifts births outward: a draw of 0.25 lands at half the radius.
                position = d * (radius * MathF.Sqrt(Rng.value));
                if (randomDirection) velocity = ParticleRandom.RandomDirection();
                break;
            case 4:
                position = d * radius;
                if (randomDirection) velocity = ParticleRandom.RandomDirection();
                break;
            default:
                position = Vector3.zero;
                break;
        }
    }

    void EmitCone(out Vector3 velocity, out Vector3 position)
    {
        float phi = Rng.Range(0f, 2f * MathF.PI);
        var c = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
        float tan = MathF.Tan(angle * MathF.PI / 180f);
        float r = radius, l = length;
        switch (emitFrom)
        {
            case 2:
                position = c * r;
                velocity = (c * (tan * l) + new Vector3(0f, l, 0f)).normalized;
                break;
            case 3:
            {
                // The cone widens with height: at 45 degrees with radius 1, h = 2 gives a
                // cross-section of radius 3. Subtracting the matching base point leaves the
                // direction along the slant line through the particle.
                float h = Rng.value * l;
                var c2 = c * MathF.Sqrt(Rng.value);
                position = c2 * (h * tan + r) + new Vector3(0f, h, 0f);
                velocity = (position - c2 * r).normalized;
                break;
            }
            case 4:
            {
                float h = Rng.value * l;
                position = c * (h * tan + r) + new Vector3(0f, h, 0f);
                velocity = (position - c * r).normalized;
                break;
            }
            default:
            {
                var c2 = c * MathF.Sqrt(Rng.value);
                position = c2 * r;
                velocity = (c2 * (tan * l) + new Vector3(0f, l, 0f)).normalized;
                break;
            }
        }
        if (randomDirection) velocity = ParticleRandom.RandomDirection();
    }

    void EmitBox(out Vector3 velocity, out Vector3 position)
    {
        var b = box;
        position = new Vector3(Rng.Range(0f, b.x), Rng.Range(0f, b.y), Rng.Range(0f, b.z)) - b / 2f;
        // Starts from the point inside the box and pushes one coordinate onto a face, keeping the
        // other two. The face is drawn without regard to its area, so small faces are covered more
        // densely.
        if (emitFrom == 2 || emitFrom == 4)
        {
            switch (Rng.Range(0, 6))
            {
                case 0: position.x = -b.x / 2f; break;
                case 1: position.x = b.x / 2f; break;
                case 2: position.y = -b.y / 2f; break;
                case 3: position.y = b.y / 2f; break;
                case 4: position.z = -b.z / 2f; break;
                default: position.z = b.z / 2f; break;
            }
        }
        velocity = randomDirection ? ParticleRandom.RandomDirection() : new Vector3(0f, 1f, 0f);
    }

    void EmitEllipsoid(out Vector3 velocity, out Vector3 position)
    {
        float theta = Rng.Range(0f, MathF.PI);
        float phi = Rng.Range(0f, 2f * MathF.PI);
        var b = box;
        float p, q;
        // With one extent at zero the shape is a flat ellipse, and the full-circle phi must run
        // around its outline; using theta as well would scatter surface points across the inside.
        // For b.z = 0, p = pi/2 gives (cos phi * b.x / 2, sin phi * b.y / 2, 0).
        if (b.x == 0f) { p = phi; q = MathF.PI / 2f; }
        else if (b.y == 0f) { p = phi; q = 0f; }
        else if (b.z == 0f) { p = MathF.PI / 2f; q = phi; }
        else { p = theta; q = phi; }
        float sp = MathF.Sin(p);
        var e = new Vector3(sp * MathF.Cos(q) * b.x / 2f, sp * MathF.Sin(q) * b.y / 2f, MathF.Cos(p) * b.z / 2f);
        position = emitFrom switch
        {
            3 => e * MathF.Sqrt(Rng.value),
            4 => e,
            _ => Vector3.zero,
        };
        // Uses e rather than position, so particles born at the origin still get an outward
        // direction.
        velocity = randomDirection ? ParticleRandom.RandomDirection() : e.normalized;
    }
}
