/*
 * Swaps the global download decoders for small substitutes and checks how a request reports a body
 * that cannot be decoded. A table gives each media kind a way to make its request, register a
 * decoder and read the result, so one theory covers all three. The previous decoders are put back
 * in Dispose; as they are shared state, the class runs in the non-parallel collection.
 */
using Orix.Engine.Tests.Support;
using static Orix.Engine.Tests.Web.WebServerFixture;

namespace Orix.Engine.Tests.Web;

[Collection(WebGlobalsCollection.Name)]
public sealed class TypedDownloadTests(WebServerFixture web) : IClassFixture<WebServerFixture>, IDisposable
{
    /// <summary>
    /// Captured when the test instance is built, before its test replaces a decoder.
    /// </summary>
    readonly (Func<DownloadHandlerTexture, byte[], Texture2D?>?, Func<DownloadHandlerBundle, byte[], Bundle?>?,
        Func<DownloadHandlerAudioClip, byte[], AudioClip?>?) _saved =
        (DownloadDecoders.texture, DownloadDecoders.bundle, DownloadDecoders.audioClip);

    // Stand-in decoders that only refuse: the real ones are exercised with real bodies elsewhere.
    public sealed record Kind(string name, Func<string, WebRequest> make, Action<Func<byte[], EngineObject?>?> register,
        Func<DownloadHandler, EngineObject?> result);

    /// <summary>
    /// Each register adapter turns a body-to-object function into the typed delegate, dropping the
    /// handler argument. Passing null clears the slot, and an object of another type becomes null
    /// through the as cast.
    /// </summary>
    static readonly Dictionary<string, Kind> s_kinds = new()
    {
        ["texture"] = new("texture", url => WebRequest.GetTexture(url, nonReadable: true),
            d => DownloadDecoders.texture = d == null ? null : (h, b) => d(b) as Texture2D,
            h => ((DownloadHandlerTexture)h).texture),
        ["bundle"] = new("bundle", url => WebRequest.GetAssetBundle(url, crc: 7),
            d => DownloadDecoders.bundle = d == null ? null : (h, b) => d(b) as Bundle,
            h => ((DownloadHandlerBundle)h).assetBundle),
        ["audio clip"] = new("audio clip", url => WebRequest.GetAudioClip(url, audioType: 14),
            d => DownloadDecoders.audioClip = d == null ? null : (h, b) => d(b) as AudioClip,
            h => ((DownloadHandlerAudioClip)h).audioClip),
    };

    public enum DecoderMode { Missing, ReturnsNull, Throws }

    /// <summary>
    /// When a decoder throws, its message follows a colon; when it returns null, the error ends at
    /// the byte count.
    /// </summary>
    public static TheoryData<string, DecoderMode, string, string> Failures => new()
    {
        { "texture", DecoderMode.ReturnsNull, "/file.bin", "Cannot decode texture from 5000 bytes" },
        { "bundle", DecoderMode.Throws, "/file.bin", "Cannot decode bundle from 5000 bytes: not a bundle" },
        { "audio clip", DecoderMode.Missing, "/file.bin", "No audio clip decoder is registered" },
        { "texture", DecoderMode.Throws, "/missing", "404 Not Found" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void UndecodableBodiesFailTheRequest(string kind, DecoderMode mode, string path, string error)
    {
        var k = s_kinds[kind];
        // The first arm yields a function that returns null, while the last yields no function at
        // all, which unregisters the decoder.
        k.register(mode switch
        {
            DecoderMode.ReturnsNull => _ => null,
            DecoderMode.Throws => _ => throw new InvalidDataException("not a bundle"),
            _ => null,
        });
        using var r = Polling.Finish(k.make(web.Url(path)));

        Assert.Equal(error, r.error);
        // An error page is never handed to the decoder, so its status stays the error.
        Assert.Equal(path == "/missing" ? WebRequestResult.ProtocolError : WebRequestResult.DataProcessingError, r.result);
        Assert.Null(k.result(r.downloadHandler!));
    }

    public void Dispose() => (DownloadDecoders.texture, DownloadDecoders.bundle, DownloadDecoders.audioClip) = _saved;
}
