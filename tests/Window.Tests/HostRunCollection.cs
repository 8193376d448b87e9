namespace Orix.Window.Tests;

/// <summary>Tests that start the host's `run`: they pack the demo into one build folder, so one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostRunCollection
{
    public const string Name = "host run";
}
