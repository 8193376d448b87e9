using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Orix.Engine;

/// <summary>
/// Puts the media decoders behind bundle entries, packaged resources and typed downloads. It runs
/// when the engine assembly loads, so no host has to wire the layers together.
/// </summary>
internal static class DecoderRegistration
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Registers the engine's own decoders before anything can ask for them.")]
    internal static void Register()
    {
        AssetDecoders.Register(AssetKind.Texture, DecodeTexture);
        AssetDecoders.Register(AssetKind.Font, ctx => Font.FromBytes(AssetDecoders.LastSegment(ctx.name), ctx.bytes));
        AssetDecoders.Register(AssetKind.Sound, MediaDecoders.DecodeSound);
        AssetDecoders.Register(AssetKind.Material, MediaDecoders.DecodeMaterial);
        AssetDecoders.Register(AssetKind.Mesh, MediaDecoders.DecodeMesh);
        AssetDecoders.Register(AssetKind.Sprite, MediaDecoders.DecodeSprite);
        AssetDecoders.Register(AssetKind.Atlas, MediaDecoders.DecodeAtlas);
        AssetDecoders.Register(AssetKind.Clip, ctx => DecodeAnimation(ctx, AnimationJson.ReadClip));
        AssetDecoders.Register(AssetKind.Controller, ctx => DecodeAnimation(ctx, AnimationJson.ReadController));

        DownloadDecoders.texture = DownloadTexture;
        // A handler does not know its address; "download" names the body in refusals.
        DownloadDecoders.bundle = (h, bytes) => Bundle.OpenMemory(bytes, "download", h.crc, h.version);
        DownloadDecoders.audioClip = (_, bytes) => MediaDecoders.Sound("download", bytes);
    }

    // The JSON readers name the entry and the key in what they refuse.
    static EngineObject? DecodeAnimation(AssetDecodeContext ctx, Func<string, string, EngineObject> read)
    {
        try { return read(System.Text.Encoding.UTF8.GetString(ctx.bytes), AssetDecoders.LastSegment(ctx.name)); }
        catch (FormatException e) { ctx.Fail(e.Message); return null; }
    }

    static Texture2D DownloadTexture(DownloadHandlerTexture handler, byte[] bytes)
    {
        var t = MediaDecoders.Image("", bytes, nonReadable: !handler.readable);
        if (t == null) throw new InvalidDataException("not a PNG or JPEG image");
        return t;
    }

    static EngineObject? DecodeTexture(AssetDecodeContext ctx)
    {
        var t = MediaDecoders.Image(AssetDecoders.LastSegment(ctx.name), ctx.bytes, nonReadable: false);
        if (t == null) ctx.Fail("not a PNG or JPEG image");
        return t;
    }
}
