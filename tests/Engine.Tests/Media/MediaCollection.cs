namespace Orix.Engine.Tests.Media;

/// <summary>Tests that touch the render backend, the active target or the engine's frame run one at a time.</summary>
[CollectionDefinition("MediaGlobals", DisableParallelization = true)]
public sealed class MediaCollection { }
