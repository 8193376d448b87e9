namespace Orix.Engine.Tests.Support;

/// <summary>A request as the loopback server received it.</summary>
public sealed record LoopbackRequest(string method, string path, IReadOnlyDictionary<string, string> headers);
