namespace Orix.Engine;

/// <summary>
/// The decoders behind the typed download handlers. Textures, bundles and audio clips live in
/// other parts of the engine; <see cref="DecoderRegistration"/> sets them when the engine loads,
/// and a host may replace them.
/// Decoders run on the main thread, during the poll that finishes the request.
/// </summary>
public static class DownloadDecoders
{
    public static Func<DownloadHandlerTexture, byte[], Texture2D?>? texture;

    public static Func<DownloadHandlerBundle, byte[], Bundle?>? bundle;

    public static Func<DownloadHandlerAudioClip, byte[], AudioClip?>? audioClip;

    // One place for the failure texts of every typed handler.
    internal static string? Run<THandler, TResult>(string kind, Func<THandler, byte[], TResult?>? decoder,
        THandler handler, byte[] bytes, out TResult? result) where TResult : EngineObject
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
