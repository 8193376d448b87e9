/*
 * Builds frames and values byte by byte without the encoder, so that tests can write lengths,
 * counts and tags that contradict the data.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Orix.Net.Tests;

// Builds raw bytes for malformed-input tests.
internal static class Frames
{
    /// <summary>
    /// The length is that of the payload as given, which is neither compressed nor scrambled to
    /// suit the flags; callers do that first. Frame(0, { 7 }) gives 00 00 00 00 01 07.
    /// </summary>
    public static byte[] Frame(byte flags, byte[] payload)
    {
        var f = new byte[FrameCodec.HeaderSize + payload.Length];
        f[0] = flags;
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(1), (uint)payload.Length);
        payload.CopyTo(f, FrameCodec.HeaderSize);
        return f;
    }

    /// <summary>
    /// High byte first, as the frame format wants: 1000 becomes 00 00 03 E8.
    /// </summary>
    public static byte[] U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); return b; }
    public static byte[] U16(ushort v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, v); return b; }

    /// <summary>An object with one entry "v" whose value bytes are given.</summary>
    public static byte[] ObjectWith(params byte[][] valueParts) =>
        Cat(new[] { (byte)VdoType.Object }, U32(1), U16(1), Encoding.UTF8.GetBytes("v"), Cat(valueParts));

    public static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    public static byte[] Nested(int depth)
    {
        // depth objects, each holding the next under "v"; the innermost is empty.
        var parts = new List<byte[]>();
        // Each wrapper is 8 bytes, so Nested(9) is only 69 bytes and trips the depth limit, not a
        // size limit.
        for (int i = 0; i < depth - 1; i++) parts.Add(Cat(new[] { (byte)VdoType.Object }, U32(1), U16(1), Encoding.UTF8.GetBytes("v")));
        parts.Add(Cat(new[] { (byte)VdoType.Object }, U32(0)));
        return Cat(parts.ToArray());
    }

    public static byte[] Deflate(byte[] data)
    {
        using var ms = new MemoryStream();
        // The stream writes its last block when disposed, so it must close before ToArray; the
        // true keeps ms open.
        using (var z = new DeflateStream(ms, CompressionLevel.SmallestSize, true)) z.Write(data);
        return ms.ToArray();
    }
}
