/*
 * Turns message objects into bytes for TCP frames and UDP datagrams, and back. Encoding
 * serialises, then deflates, then scrambles, and records in the flags byte which steps ran;
 * decoding reads the flags and undoes the steps in reverse. Both transports share the payload
 * methods and differ only in header and size check. No state is kept between calls, so limits and
 * encrypter come in with each one, and both ends need matching encrypters.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Orix.Net;

/// <summary>
/// TCP frame: [flags u8][length u32 big-endian][payload]. UDP datagram: [flags u8][sequence u16][payload].
/// The payload is one serialised container, deflated when flag 0x20 is set and then
/// scrambled by the packet encrypter when flag 0x40 is set.
/// </summary>
public static class FrameCodec
{
    public const int HeaderSize = 5;
    public const int DatagramHeaderSize = 3;
    public const string KindKey = "k";
    public const string BodyKey = "b";

    /// <summary>
    /// A null body is sent as an empty object, so the body key is present in what this builds.
    /// </summary>
    public static VdoObject Message(MessageKind kind, IVdoObject? body)
    {
        var m = new VdoObject();
        m.PutByte(KindKey, (byte)kind);
        m.PutObject(BodyKey, body ?? new VdoObject());
        return m;
    }

    /// <summary>A whole TCP frame for <paramref name="message"/>.</summary>
    public static byte[] EncodeFrame(IVdoObject message, int compressionThreshold, IPacketEncrypter? encrypter, DecodeLimits? limits = null)
    {
        limits ??= DecodeLimits.Default;
        var payload = EncodePayload(message, compressionThreshold, encrypter, limits.MaxDepth, out byte flags);
        // Checked after compression and scrambling, so the limit applies to the bytes sent; the 5
        // header bytes are not counted.
        if (payload.Length > limits.MaxFrameSize)
            throw new ProtocolException($"frame of {payload.Length} bytes is larger than the limit of {limits.MaxFrameSize}");
        var frame = new byte[HeaderSize + payload.Length];
        frame[0] = flags;
        // The length covers the payload alone: 300 bytes give 00 00 01 2C at offsets 1 to 4, in a
        // frame of 305 bytes.
        BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(1), (uint)payload.Length);
        payload.CopyTo(frame, HeaderSize);
        return frame;
    }

    public static byte[] EncodeDatagram(IVdoObject message, ushort sequence, int compressionThreshold, IPacketEncrypter? encrypter, int maxDepth = 100)
    {
        var payload = EncodePayload(message, compressionThreshold, encrypter, maxDepth, out byte flags);
        // The largest UDP payload over IPv4: 65535 less 20 bytes of IP header and 8 of UDP header.
        // With our 3 header bytes, 65504 remain for the message.
        const int maxDatagram = 65507;
        if (payload.Length + DatagramHeaderSize > maxDatagram)
            throw new ProtocolException($"message of {payload.Length} bytes is too large for a datagram");
        var d = new byte[DatagramHeaderSize + payload.Length];
        d[0] = flags;
        BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(1), sequence);
        payload.CopyTo(d, DatagramHeaderSize);
        return d;
    }

    public static byte[] EncodePayload(IVdoObject message, int compressionThreshold, IPacketEncrypter? encrypter, int maxDepth, out byte flags)
    {
        var bytes = VdoSerializer.Serialize(message, maxDepth);
        flags = 0;
        // A negative threshold turns compression off, and a payload exactly at the threshold stays
        // plain. Deflating has to come before scrambling, because scrambled bytes may hardly
        // compress and the decoder unscrambles first.
        if (compressionThreshold >= 0 && bytes.Length > compressionThreshold)
        {
            bytes = Deflate(bytes);
            flags |= FrameFlags.Compressed;
        }
        if (encrypter != null)
        {
            // The encrypter works through the Packet and may replace its Bytes, so the result is
            // read back from there. Null bytes here are a local error, hence not a
            // ProtocolException.
            var p = new Packet(bytes, (flags & FrameFlags.Compressed) != 0);
            encrypter.Encrypt(p);
            bytes = p.Bytes ?? throw new InvalidOperationException("packet encrypter left no bytes");
            flags |= FrameFlags.Scrambled;
        }
        return bytes;
    }

    /// <summary>Checks a frame header and returns the flags and the payload length.</summary>
    public static (byte Flags, int Length) ReadHeader(ReadOnlySpan<byte> header, DecodeLimits limits)
    {
        // Longer input is fine, as DecodeFrame passes the whole frame; only the first 5 bytes are
        // read.
        if (header.Length < HeaderSize) throw new ProtocolException($"frame header needs {HeaderSize} bytes, got {header.Length}");
        byte flags = header[0];
        CheckFlags(flags);
        uint length = BinaryPrimitives.ReadUInt32BigEndian(header.Slice(1));
        if (length == 0) throw new ProtocolException("frame with an empty payload");
        // Compared while still unsigned: a length of 0xFFFFFFFF is rejected here, where an earlier
        // cast to int would have made it -1 and let it pass.
        if (length > (uint)limits.MaxFrameSize)
            throw new ProtocolException($"frame of {length} bytes is larger than the limit of {limits.MaxFrameSize}");
        return (flags, (int)length);
    }

    /// <summary>Decodes one complete frame (header and payload, nothing more).</summary>
    public static VdoObject DecodeFrame(ReadOnlySpan<byte> frame, IPacketEncrypter? encrypter, DecodeLimits? limits = null)
    {
        limits ??= DecodeLimits.Default;
        var (flags, length) = ReadHeader(frame, limits);
        // The length must match exactly, so trailing bytes are refused as well as missing ones.
        if (frame.Length - HeaderSize != length)
            throw new ProtocolException($"frame says {length} payload bytes but has {frame.Length - HeaderSize}");
        return DecodePayload(flags, frame.Slice(HeaderSize).ToArray(), encrypter, limits);
    }

    public static VdoObject DecodeDatagram(ReadOnlySpan<byte> datagram, IPacketEncrypter? encrypter, DecodeLimits? limits = null)
    {
        // A datagram with a header and no payload is refused too. The sequence number is not
        // examined here; a caller that needs it reads bytes 1 and 2 itself.
        if (datagram.Length <= DatagramHeaderSize)
            throw new ProtocolException($"datagram of {datagram.Length} bytes is too short");
        CheckFlags(datagram[0]);
        return DecodePayload(datagram[0], datagram.Slice(DatagramHeaderSize).ToArray(), encrypter, limits ?? DecodeLimits.Default);
    }

    /// <summary>Decodes a payload read into a shared buffer: a plain one straight from it, a scrambled or compressed one from a copy.</summary>
    public static VdoObject DecodePayload(byte flags, ReadOnlySpan<byte> payload, IPacketEncrypter? encrypter, DecodeLimits limits)
    {
        CheckFlags(flags);
        if ((flags & (FrameFlags.Scrambled | FrameFlags.Compressed)) == 0) return VdoSerializer.Deserialize(payload, limits);
        // The copy is a byte array, which selects the other overload, and keeps the encrypter from
        // writing into the caller's shared buffer.
        return DecodePayload(flags, payload.ToArray(), encrypter, limits);
    }

    /// <summary>
    /// The encrypter is handed this very array, so the caller must own it and not rely on its
    /// contents afterwards.
    /// </summary>
    public static VdoObject DecodePayload(byte flags, byte[] payload, IPacketEncrypter? encrypter, DecodeLimits limits)
    {
        CheckFlags(flags);
        bool compressed = (flags & FrameFlags.Compressed) != 0;
        if ((flags & FrameFlags.Scrambled) != 0)
        {
            if (encrypter == null) throw new ProtocolException("scrambled frame, but no packet encrypter is set");
            var p = new Packet(payload, compressed);
            // Whatever the encrypter throws is wrapped, so callers see bad input as a
            // ProtocolException with the cause inside.
            try { encrypter.Decrypt(p); }
            catch (Exception e) { throw new ProtocolException("packet encrypter failed: " + e.Message, e); }
            payload = p.Bytes ?? throw new ProtocolException("packet encrypter left no bytes");
        }
        if (!compressed) return VdoSerializer.Deserialize(payload, limits);
        var (inflated, used) = Inflate(payload, limits.MaxDecompressedSize);
        // The rented buffer is usually longer than the data, so only the used part is parsed. It
        // goes back to the pool even when parsing throws, and must not be touched after that.
        try { return VdoSerializer.Deserialize(inflated.AsSpan(0, used), limits); }
        finally { ArrayPool<byte>.Shared.Return(inflated); }
    }

    /// <summary>Kind and body of a decoded message, checked.</summary>
    public static (MessageKind Kind, VdoObject Body) Split(VdoObject message)
    {
        // The kind must be stored as a byte and be a defined MessageKind; a number of another type
        // is refused even if its value fits.
        if (message.GetData(KindKey) is not { Type: VdoType.Byte, Data: byte k } || !Enum.IsDefined((MessageKind)k))
            throw new ProtocolException($"message without a known kind under \"{KindKey}\"");
        // A body that does not come back as a VdoObject is replaced by an empty one, so callers
        // need no null check.
        return ((MessageKind)k, message.GetObject(BodyKey) as VdoObject ?? new VdoObject());
    }

    private static void CheckFlags(byte flags)
    {
        // A single bit outside the known set rejects the input, since the payload could not be
        // interpreted reliably.
        if ((flags & ~FrameFlags.Known) != 0) throw new ProtocolException($"unknown frame flags 0x{flags:x2}");
    }

    private static byte[] Deflate(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes.Length / 2 + 16);
        // The inner using ends the deflate stream, which writes its last block, before ToArray
        // runs; leaveOpen keeps the memory stream usable until then.
        using (var z = new DeflateStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(bytes);
        return ms.ToArray();
    }

    // Stops reading as soon as the output passes the cap, so a small bomb costs no more than the cap;
    // the output grows in pooled buffers, so a run of bombs leaves no pile of large arrays behind.
    private static (byte[] Buffer, int Length) Inflate(byte[] bytes, int cap)
    {
        var pool = ArrayPool<byte>.Shared;
        // Starts with a guess of four times the input, at least 4096: 1000 bytes ask for 4096,
        // 100,000 ask for 400,000. The inner Max keeps Clamp's upper bound from falling below its
        // lower one, which would throw.
        var output = pool.Rent(Math.Clamp(bytes.Length * 4, 4096, Math.Max(4096, cap)));
        int used = 0;
        try
        {
            using var z = new DeflateStream(new MemoryStream(bytes), CompressionMode.Decompress);
            while (true)
            {
                // The pool may hand out more than was asked for, so room is bounded by the cap as
                // well as by the buffer.
                int room = Math.Min(output.Length, cap) - used;
                if (room == 0)
                {
                    if (used >= cap)
                    {
                        Span<byte> probe = stackalloc byte[1];
                        // Output of exactly cap bytes is allowed. Reading one more byte tells a
                        // stream that ends there from one that goes on.
                        if (z.Read(probe) > 0)
                            throw new ProtocolException($"compressed frame inflates past the limit of {cap} bytes");
                        break;
                    }
                    // Doubles up to the cap; the long arithmetic keeps the doubling from
                    // overflowing int.
                    var bigger = pool.Rent((int)Math.Min(cap, 2L * output.Length));
                    output.AsSpan(0, used).CopyTo(bigger);
                    pool.Return(output);
                    // Reassigned right after the old buffer is returned, so the catch blocks hand
                    // back the current one.
                    output = bigger;
                    continue;
                }
                int n = z.Read(output, used, room);
                if (n == 0) break;
                used += n;
            }
            // Ownership of the rented buffer passes to the caller, who must return it to the
            // shared pool.
            return (output, used);
        }
        catch (InvalidDataException e)
        {
            pool.Return(output);
            throw new ProtocolException("compressed frame is corrupt: " + e.Message, e);
        }
        catch
        {
            // Also reached by the over-limit exception above, which passes on unchanged once the
            // buffer is back.
            pool.Return(output);
            throw;
        }
    }
}
