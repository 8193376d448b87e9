namespace Orix.Tools;

/// <summary>One request as the content server received it.</summary>
public sealed record ContentRequest(string method, string path, string? range, int status);
