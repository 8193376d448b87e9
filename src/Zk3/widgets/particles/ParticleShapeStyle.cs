/// <summary>The volume particles are born in.</summary>
public enum ParticleShapeStyle
{
    Sphere = 0,
    HemiSphere = 1,
    Cone = 2,
    Box = 3,
    Ellipsoid = 4,
}
