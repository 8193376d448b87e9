using System.Text.Json;

namespace Orix.Engine;

/// <summary>Parser settings shared by every JSON payload the engine reads from content.</summary>
internal static class JsonLimits
{
    public static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = 128,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
