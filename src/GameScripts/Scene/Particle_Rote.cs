using Orix.Engine;

/// <summary>Turns its object about its own axes by a fixed amount per physics step.</summary>
public class Particle_Rote : Behaviour
{
    /// <summary>Degrees per physics step about the own x, y and z axes.</summary>
    public float X, Y, Z;

    protected override void OnFixedStep() => transform.Rotate(X, Y, Z, Space.Self);
}
