/// <summary>Declared for editor data; the simulation always runs in the relative space.</summary>
public enum ParticleSimulationSpace
{
    Local = 0,
    World = 1,
}
