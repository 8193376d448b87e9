using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Durnel.Util;

/// <summary>
/// Packs bytes and text for storage and transport: two keyless in-place scramblers and a gzip
/// wrapper around the sparse one ("CE data": one gzip member, then the sparse scramble with the
/// shared stride; a stride of 0 or less leaves plain gzip). The scramblers only obscure; they protect nothing.
/// </summary>
public static class Encryption
{
    /// <summary>
    /// The most bytes <see cref="Decompress"/> will produce. Packed scripts, data files and packets are far
    /// smaller; the cap keeps a garbled or hostile member from exhausting memory.
    /// </summary>
    public const int MaxDecompressedBytes = 256 * 1024 * 1024;

    private const int HeaderSize = 10;
    private const int TrailerSize = 8;
    private const byte FlagHeaderCrc = 0x02, FlagExtra = 0x04, FlagName = 0x08, FlagComment = 0x10, FlagReserved = 0xE0;

    // Deflate can not expand more than about 1032 times; a claimed length beyond that is not trusted for sizing.
    private const long MaxDeflateRatio = 1032;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Full-chain scramble in place: every byte depends on all bytes before it.</summary>
    public static byte[]? Encrypt(byte[]? data)
    {
        if (data == null || data.Length < 2)
            return data;
        for (int i = 1; i < data.Length; i++)
        {
            byte p = (byte)~data[i - 1];
            data[i - 1] = p;
            data[i] ^= p;
        }
        return data;
    }

    /// <summary>The exact inverse of <see cref="Encrypt(byte[])"/>.</summary>
    public static byte[]? Decrypt(byte[]? data)
    {
        if (data == null || data.Length < 2)
            return data;
        for (int i = data.Length - 1; i > 0; i--)
        {
            data[i] ^= data[i - 1];
            data[i - 1] = (byte)~data[i - 1];
        }
        return data;
    }

    /// <summary>Sparse-chain scramble in place with stride skip; a stride below 1 leaves data as it is.</summary>
    public static byte[]? Encrypt(byte[]? data, int skip)
    {
        if (data == null || skip < 1 || data.Length < 2)
            return data;
        byte a = (byte)~data[0];
        data[0] = a;
        int n = data.Length;
        bool dense = n < 2L * skip;
        // 64-bit index: i + i / skip + 1 overflows an int near the end of very large arrays.
        for (long i = 1; i < n; i = dense ? i + 1 : i + i / skip + 1)
        {
            a = (byte)(data[i] ^ (byte)~a);
            data[i] = a;
        }
        return data;
    }

    /// <summary>The exact inverse of <see cref="Encrypt(byte[], int)"/> with the same stride.</summary>
    public static byte[]? Decrypt(byte[]? data, int skip)
    {
        if (data == null || skip < 1 || data.Length < 2)
            return data;
        byte a = data[0];
        data[0] = (byte)~a;
        int n = data.Length;
        bool dense = n < 2L * skip;
        for (long i = 1; i < n; i = dense ? i + 1 : i + i / skip + 1)
        {
            byte c = data[i];
            data[i] = (byte)(c ^ (byte)~a);
            a = c;
        }
        return data;
    }

    /// <summary>Full-chain unscramble in place, then the UTF-8 text of all bytes.</summary>
    public static string DecryptStr(byte[]? data)
    {
        if (data == null || data.Length == 0)
            return "";
        Decrypt(data);
        return s_utf8.GetString(data);
    }

    /// <summary>CE data of the UTF-8 bytes of str (no byte-order mark).</summary>
    public static byte[]? Compress(string str, int encrypt, int timestamp)
    {
        ArgumentNullException.ThrowIfNull(str);
        return Compress(s_utf8.GetBytes(str), encrypt, timestamp);
    }

    /// <summary>
    /// A new array with the CE data of data; data itself when it is none or empty; none (logged) when
    /// packing fails, so a failure is never stored as if it were packed.
    /// </summary>
    public static byte[]? Compress(byte[]? data, int encrypt, int timestamp)
    {
        if (data == null || data.Length == 0)
            return data;
        try
        {
            var output = new MemoryStream(data.Length / 3 + HeaderSize + TrailerSize + 64);
            Span<byte> header = stackalloc byte[HeaderSize];
            header[0] = 0x1F;
            header[1] = 0x8B;
            header[2] = 0x08;
            header[3] = 0x00;
            BinaryPrimitives.WriteUInt32LittleEndian(header[4..], HeaderTime(timestamp));
            header[8] = 0x00;
            header[9] = 0xFF;
            output.Write(header);
            using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
                deflate.Write(data, 0, data.Length);
            Span<byte> trailer = stackalloc byte[TrailerSize];
            BinaryPrimitives.WriteUInt32LittleEndian(trailer, CRC32.Calc(data, 0, 0));
            BinaryPrimitives.WriteUInt32LittleEndian(trailer[4..], (uint)data.Length);
            output.Write(trailer);
            byte[] packed = output.ToArray();
            if (encrypt >= 1)
                Encrypt(packed, encrypt);
            return packed;
        }
        catch (Exception e)
        {
            KLogger.Log(e.Message);
            return null;
        }
    }

    /// <summary>
    /// The unpacked bytes of CE data, or none (logged) when it is not one valid gzip member: a wrong
    /// stride or damaged data never decodes to garbage. With a stride of 1 or more the caller's array
    /// is unscrambled in place, whatever happens next.
    /// </summary>
    public static byte[]? Decompress(byte[]? data, int decrypt)
    {
        return Decompress(data, decrypt, MaxDecompressedBytes);
    }

    internal static byte[]? Decompress(byte[]? data, int decrypt, int cap)
    {
        if (data == null || data.Length == 0)
            return data;
        if (decrypt >= 1)
            Decrypt(data, decrypt);
        try
        {
            return Inflate(data, cap);
        }
        catch (Exception e)
        {
            KLogger.Log(e.Message);
            return null;
        }
    }

    /// <summary>The UTF-8 text of <see cref="Decompress"/>; the empty text for no input, none on failure.</summary>
    public static string? DecompressStr(byte[]? data, int decrypt)
    {
        if (data == null || data.Length == 0)
            return "";
        byte[]? bytes = Decompress(data, decrypt);
        return bytes == null ? null : s_utf8.GetString(bytes);
    }

    // The local wall-clock time read as if it were UTC, as packed data has always carried it.
    private static uint HeaderTime(int timestamp)
    {
        if (timestamp > 0)
            return (uint)timestamp;
        return (uint)(long)(DateTime.Now - DateTime.UnixEpoch).TotalSeconds;
    }

    private static byte[] Inflate(byte[] data, int cap)
    {
        int bodyStart = ReadHeader(data);
        int bodyEnd = data.Length - TrailerSize;
        if (bodyEnd < bodyStart)
            throw new InvalidDataException("gzip member is truncated");
        uint expectedCrc = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(bodyEnd));
        uint expectedSize = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(bodyEnd + 4));

        long plausible = Math.Min(expectedSize, (bodyEnd - bodyStart) * MaxDeflateRatio + 64);
        var output = new byte[Math.Min(plausible, cap)];
        int length = 0;
        using (var deflate = new DeflateStream(new MemoryStream(data, bodyStart, bodyEnd - bodyStart, writable: false), CompressionMode.Decompress))
        {
            while (true)
            {
                if (length == output.Length)
                {
                    // Probe for more output before growing: an exact-size result needs no copy.
                    int extra = deflate.ReadByte();
                    if (extra < 0)
                        break;
                    if (output.Length >= cap)
                        throw new InvalidDataException("gzip member unpacks to more than " + cap + " bytes");
                    Array.Resize(ref output, (int)Math.Min(Math.Max(output.Length * 2L, 4096), cap));
                    output[length++] = (byte)extra;
                    continue;
                }
                int read = deflate.Read(output, length, output.Length - length);
                if (read == 0)
                    break;
                length += read;
            }
        }
        if ((uint)length != expectedSize)
            throw new InvalidDataException("gzip length check failed");
        if (CRC32.Calc(output, 0, length) != expectedCrc)
            throw new InvalidDataException("gzip CRC-32 check failed");
        if (length != output.Length)
            Array.Resize(ref output, length);
        return output;
    }

    /// <summary>Checks the fixed part of the header, skips the optional fields and returns where the body starts.</summary>
    private static int ReadHeader(byte[] data)
    {
        if (data.Length < HeaderSize + TrailerSize || data[0] != 0x1F || data[1] != 0x8B)
            throw new InvalidDataException("not a gzip member");
        if (data[2] != 0x08)
            throw new InvalidDataException("unsupported gzip compression method " + data[2]);
        byte flags = data[3];
        if ((flags & FlagReserved) != 0)
            throw new InvalidDataException("gzip header has reserved flags set");
        int pos = HeaderSize;
        if ((flags & FlagExtra) != 0)
        {
            if (pos + 2 > data.Length)
                throw new InvalidDataException("gzip header is truncated");
            pos += 2 + (data[pos] | (data[pos + 1] << 8));
        }
        if ((flags & FlagName) != 0)
            pos = SkipZeroTerminated(data, pos);
        if ((flags & FlagComment) != 0)
            pos = SkipZeroTerminated(data, pos);
        if ((flags & FlagHeaderCrc) != 0)
            pos += 2;
        if (pos > data.Length)
            throw new InvalidDataException("gzip header is truncated");
        return pos;
    }

    private static int SkipZeroTerminated(byte[] data, int pos)
    {
        int end = pos < data.Length ? Array.IndexOf(data, (byte)0, pos) : -1;
        if (end < 0)
            throw new InvalidDataException("gzip header is truncated");
        return end + 1;
    }
}
