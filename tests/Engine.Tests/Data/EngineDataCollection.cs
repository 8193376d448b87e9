namespace Orix.Engine.Tests.Data;

/// <summary>Tests that reset the engine or touch the log sink and the asset resolver run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineDataCollection
{
    public const string Name = "Engine data";
}
