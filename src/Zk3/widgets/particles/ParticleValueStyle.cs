/// <summary>How a particle parameter is evaluated over a particle's life.</summary>
public enum ParticleValueStyle
{
    Const = 0,
    Curve = 1,
    RandomTwoConstants = 2,
    RandomTwoCurves = 3,
}
