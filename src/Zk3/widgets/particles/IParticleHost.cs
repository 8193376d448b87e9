using Orix.Engine;

/// <summary>The widget a particle core runs for: its transform, and how it learns that its geometry changed.</summary>
public interface IParticleHost
{
    Transform transform { get; }

    /// <summary>The live particles moved this step: the widget must draw them again.</summary>
    void OnParticlesChanged();
}
