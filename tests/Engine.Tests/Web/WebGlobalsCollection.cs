namespace Orix.Engine.Tests.Web;

/// <summary>Tests that swap the decoder registry or rely on nobody else polling requests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WebGlobalsCollection
{
    public const string Name = "Web globals";
}
