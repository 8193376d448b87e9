namespace Orix.Engine;

/// <summary>
/// The decoders behind the typed download handlers. Textures, bundles and audio clips live in
/// other parts of the engine; they register here so that the web layer stands on its own.
/// Decoders run on the main thread, during the poll that finishes the request.
/// </summary>
public static class DownloadDecoders
{
    public static Func<DownloadHandlerTexture, byte[], EngineObject?>? texture;

    public static Func<DownloadHandlerBundle, byte[], EngineObject?>? bundle;

    public static Func<DownloadHandlerAudioClip, byte[], EngineObject?>? audioClip;

    // One place for the failure texts of every typed handler.
    internal static string? Run<THandler>(string kind, Func<THandler, byte[], EngineObject?>? decoder,
        THandler handler, byte[] bytes, out EngineObject? result)
    {
        result = null;
        if (decoder == null) return $"No {kind} decoder is registered";
        try
        {
            result = decoder(handler, bytes);
        }
        catch (Exception e)
        {
            return $"Cannot decode {kind} from {bytes.Length} bytes: {e.Message}";
        }
        return result == null ? $"Cannot decode {kind} from {bytes.Length} bytes" : null;
    }
}
