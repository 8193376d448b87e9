/*
 * Fetches a PNG, a WAV, an asset bundle and a junk body from a loopback server of its own and
 * checks what the engine's decoders make of them. The constructor registers the bodies before a
 * test sends its request; the test then polls that request to its end and inspects the handler's
 * typed result or the error. Opened bundles enter an engine-wide list, so Dispose unloads them,
 * and the class belongs to the collection that does not run in parallel.
 */
using Orix.Engine.Tests.Support;
using static Orix.Engine.Tests.Support.MediaFixtures;

namespace Orix.Engine.Tests.Web;

/// <summary>The engine's own download decoders, fed by the loopback server.</summary>
[Collection(WebGlobalsCollection.Name)]
public sealed class MediaDownloadTests : IDisposable
{
    const int TrailerVersion = 3;
    /// <summary>
    /// The value is above int.MaxValue, so converting this constant to the trailer's int needs
    /// unchecked to compile.
    /// </summary>
    const uint TrailerChecksum = 0xCAFE1234;

    readonly LoopbackHttpServer _server = new();

    public MediaDownloadTests()
    {
        _server.Serve("/ui.png", Png());
        _server.Serve("/click.wav", Wav());
        // The sprite payload refers to the texture by its entry name, ui_tex, so the two names
        // have to stay in step.
        _server.Serve("/ui.orix3d", new BundleWriter()
            .AddEntry("ui_tex", AssetKind.Texture, "", Png())
            .AddEntry("ok", AssetKind.Sprite, "", MediaPayloads.Sprite("ui_tex", new SpriteRegion("ok", new Rect(0, 0, 2, 2))))
            .SetTrailer(TrailerVersion, unchecked((int)TrailerChecksum))
            .ToArray());
        _server.Serve("/junk", "neither image, bundle nor sound"u8.ToArray());
    }

    public void Dispose()
    {
        // Bundles left loaded would show up in the next test, and the refusal cases expect the
        // list to be empty.
        foreach (var b in Bundle.GetAllLoadedBundles()) b.Unload(true);
        _server.Dispose();
    }

    WebRequest Fetch(WebRequest r) => Polling.Finish(r);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_texture_decodes_and_keeps_its_pixels_only_when_readable(bool nonReadable)
    {
        using var r = Fetch(WebRequest.GetTexture(_server.Url("/ui.png"), nonReadable));

        Assert.Equal(WebRequestResult.Success, r.result);
        var t = ((DownloadHandlerTexture)r.downloadHandler!).texture!;
        Assert.Equal((TextureWidth, TextureHeight, !nonReadable), (t.width, t.height, t.isReadable));
        // Pixel (7, 3) carries alpha 128, so this also shows that transparency survives encoding,
        // transfer and decoding.
        if (!nonReadable) Assert.Equal(TopRight, t.GetPixel32(7, 3));
    }

    /// <summary>
    /// The columns are checksum, version and expected refusal. Zero switches off that check: a
    /// checksum of 0 with version 4 still fails, but on the version, which is 3 in the trailer.
    /// </summary>
    public static TheoryData<uint, uint, string?> Trailers => new()
    {
        { 0, 0, null },
        { TrailerChecksum, TrailerVersion, null },
        { TrailerChecksum, 0, null },
        { 0x0BADF00D, TrailerVersion, "checksum 0xCAFE1234 does not match the expected 0x0BADF00D" },
        { 0, TrailerVersion + 1, "asset version 3 does not match the expected 4" },
    };

    [Theory]
    [MemberData(nameof(Trailers))]
    public void A_bundle_opens_from_memory_when_its_trailer_matches_what_was_asked(uint crc, uint version, string? refusal)
    {
        using var r = Fetch(WebRequest.GetAssetBundle(_server.Url("/ui.orix3d"), crc, version));
        var bundle = ((DownloadHandlerBundle)r.downloadHandler!).assetBundle;

        if (refusal is null)
        {
            Assert.Equal(WebRequestResult.Success, r.result);
            Assert.Equal((TrailerVersion, unchecked((int)TrailerChecksum)), (bundle!.assetVersion, bundle.checksum));
            // The sprite must use the very texture instance the bundle hands out, not a second
            // decoded copy.
            Assert.Same(bundle.LoadAsset<Texture2D>("ui_tex"), bundle.LoadAsset<Sprite>("ok")!.texture);
            Assert.Contains(bundle, Bundle.GetAllLoadedBundles());
        }
        else
        {
            Assert.Equal(WebRequestResult.DataProcessingError, r.result);
            Assert.Null(bundle);
            Assert.EndsWith(refusal + ".", r.error);
            Assert.Empty(Bundle.GetAllLoadedBundles());
        }
    }

    [Fact]
    public void A_wav_decodes_into_an_audio_clip()
    {
        using var r = Fetch(WebRequest.GetAudioClip(_server.Url("/click.wav"), audioType: 20));

        Assert.Equal(WebRequestResult.Success, r.result);
        var clip = ((DownloadHandlerAudioClip)r.downloadHandler!).audioClip!;
        Assert.Equal((1, WavRate, WavSamples.Length), (clip.channels, clip.frequency, clip.samples));
        var data = new float[2];
        Assert.True(clip.GetData(data, 0));
        // Samples are scaled by 32768, so 0 and 16384 become 0 and 0.5.
        Assert.Equal(new[] { 0f, 0.5f }, data);
    }

    /// <summary>
    /// The junk body is 31 ASCII characters, which gives the byte count in each message.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "texture", "Cannot decode texture from 31 bytes: not a PNG or JPEG image" },
        { "bundle", "Cannot decode bundle from 31 bytes: Bundle 'download': not a bundle (bad magic)." },
        { "audio clip", "Cannot decode audio clip from 31 bytes: WAV 'download': not a RIFF/WAVE file" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_body_of_the_wrong_kind_fails_the_request_with_the_decoders_reason(string kind, string error)
    {
        string url = _server.Url("/junk");
        using var r = Fetch(kind switch
        {
            "texture" => WebRequest.GetTexture(url),
            "bundle" => WebRequest.GetAssetBundle(url),
            _ => WebRequest.GetAudioClip(url, 0),
        });

        Assert.Equal((WebRequestResult.DataProcessingError, error), (r.result, r.error));
    }
}
