/*
 * Computes MD5 digests, either through the HashAlgorithm interface or directly from a string as
 * hex text. Input of any length reaches Update, which counts its bits, collects bytes in a 64-byte
 * buffer and passes each full block to Transform, which folds it into the four state words.
 * HashFinal sends the padding and the message length down the same path, writes out the state and
 * resets the object for the next message. The state, count, buffer and scratch block belong to the
 * instance, so one instance can serve only one message at a time.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Durnel.Util;

/// <summary>
/// The MD5 digest as a reusable hash object. Written out in managed code so that naming files by it
/// keeps working on hosts whose crypto provider refuses MD5; it names files, it protects nothing.
/// </summary>
public sealed class MD5 : HashAlgorithm
{
    /// <summary>
    /// One 0x80 byte followed by zeros; 64 bytes suffice because HashFinal takes between 1 and 64
    /// of them.
    /// </summary>
    private static readonly byte[] s_padding = BuildPadding();

    // Per-step shift amounts and sine-derived constants of the four rounds.
    private static readonly int[] s_shifts =
    {
        7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22,
        5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20,
        4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23,
        6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21,
    };

    private static readonly uint[] s_constants =
    {
        0xd76aa478, 0xe8c7b756, 0x242070db, 0xc1bdceee, 0xf57c0faf, 0x4787c62a, 0xa8304613, 0xfd469501,
        0x698098d8, 0x8b44f7af, 0xffff5bb1, 0x895cd7be, 0x6b901122, 0xfd987193, 0xa679438e, 0x49b40821,
        0xf61e2562, 0xc040b340, 0x265e5a51, 0xe9b6c7aa, 0xd62f105d, 0x02441453, 0xd8a1e681, 0xe7d3fbc8,
        0x21e1cde6, 0xc33707d6, 0xf4d50d87, 0x455a14ed, 0xa9e3e905, 0xfcefa3f8, 0x676f02d9, 0x8d2a4c8a,
        0xfffa3942, 0x8771f681, 0x6d9d6122, 0xfde5380c, 0xa4beea44, 0x4bdecfa9, 0xf6bb4b60, 0xbebfbc70,
        0x289b7ec6, 0xeaa127fa, 0xd4ef3085, 0x04881d05, 0xd9d4d039, 0xe6db99e5, 0x1fa27cf8, 0xc4ac5665,
        0xf4292244, 0x432aff97, 0xab9423a7, 0xfc93a039, 0x655b59c3, 0x8f0ccc92, 0xffeff47d, 0x85845dd1,
        0x6fa87e4f, 0xfe2ce6e0, 0xa3014314, 0x4e0811a1, 0xf7537e82, 0xbd3af235, 0x2ad7d2bb, 0xeb86d391,
    };

    private readonly uint[] _state = new uint[4];
    /// <summary>
    /// Message length in bits as a 64-bit number, low word first. Its low word also tells how full
    /// _buffer is, so no separate fill level is kept.
    /// </summary>
    private readonly uint[] _count = new uint[2];
    private readonly byte[] _buffer = new byte[64];
    /// <summary>
    /// Scratch words for Transform, kept as a field so that no array is allocated per block.
    /// </summary>
    private readonly uint[] _block = new uint[16];

    public MD5()
    {
        HashSizeValue = 128;
        Initialize();
    }

    public static new MD5 Create() => new();

    /// <summary>The digest of the UTF-8 bytes of source as 32 lower-case hex digits.</summary>
    public static string GetMd5String(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        using var md5 = new MD5();
        return Convert.ToHexStringLower(md5.ComputeHash(Encoding.UTF8.GetBytes(source)));
    }

    /// <summary>
    /// The buffer needs no clearing: a zero count puts the next byte at index 0, and old bytes are
    /// overwritten before a block is read from it.
    /// </summary>
    public override void Initialize()
    {
        _count[0] = _count[1] = 0;
        _state[0] = 0x67452301;
        _state[1] = 0xefcdab89;
        _state[2] = 0x98badcfe;
        _state[3] = 0x10325476;
    }

    protected override void HashCore(byte[] input, int offset, int length) => Update(input.AsSpan(offset, length));

    protected override byte[] HashFinal()
    {
        // The length is saved before padding, because Update would count the padding bytes as
        // message bits.
        Span<byte> bits = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(bits, _count[0]);
        BinaryPrimitives.WriteUInt32LittleEndian(bits[4..], _count[1]);
        int index = (int)((_count[0] >> 3) & 0x3F);
        // Pads up to byte 56 of a block, leaving 8 bytes for the length. With 55 bytes pending 1
        // byte is added; with 56 there is no room left, so 64 are added and the length lands in
        // the next block.
        int padLength = index < 56 ? 56 - index : 120 - index;
        Update(s_padding.AsSpan(0, padLength));
        Update(bits);
        var digest = new byte[16];
        for (int i = 0; i < 4; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(i * 4), _state[i]);
        Initialize();
        HashValue = digest;
        return (byte[])digest.Clone();
    }

    private void Update(ReadOnlySpan<byte> input)
    {
        // The fill level must be read before the count changes: bits divided by 8, modulo 64.
        int index = (int)((_count[0] >> 3) & 0x3F);
        uint addBits = (uint)input.Length << 3;
        _count[0] += addBits;
        // A sum smaller than what was added means the low word wrapped, so one is carried into the
        // high word.
        if (_count[0] < addBits)
            _count[1]++;
        // Adds the length bits that the shift by 3 pushed out of the low word.
        _count[1] += (uint)input.Length >> 29;

        int partLength = 64 - index;
        int i = 0;
        if (input.Length >= partLength)
        {
            input[..partLength].CopyTo(_buffer.AsSpan(index));
            Transform(_buffer);
            // Full blocks are hashed straight from the input without copying. With 60 bytes
            // pending and 70 arriving, 4 complete the buffer, 64 are hashed here and 2 are kept.
            for (i = partLength; i + 63 < input.Length; i += 64)
                Transform(input.Slice(i, 64));
            index = 0;
        }
        input[i..].CopyTo(_buffer.AsSpan(index));
    }

    private void Transform(ReadOnlySpan<byte> chunk)
    {
        for (int k = 0; k < 16; k++)
            _block[k] = BinaryPrimitives.ReadUInt32LittleEndian(chunk.Slice(k * 4, 4));
        uint a = _state[0], b = _state[1], c = _state[2], d = _state[3];
        for (int step = 0; step < 64; step++)
        {
            uint f;
            int g;
            switch (step >> 4)
            {
                case 0: f = (b & c) | (~b & d); g = step; break;
                // Each round visits the 16 words in its own order; here steps 16, 17 and 18 read
                // words 1, 6 and 11.
                case 1: f = (b & d) | (c & ~d); g = (5 * step + 1) & 15; break;
                case 2: f = b ^ c ^ d; g = (3 * step + 5) & 15; break;
                default: f = c ^ (b | ~d); g = (7 * step) & 15; break;
            }
            uint rotated = BitOperations.RotateLeft(a + f + s_constants[step] + _block[g], s_shifts[step]);
            a = d;
            d = c;
            c = b;
            b += rotated;
        }
        // The result is added to the previous state rather than replacing it, which chains each
        // block to those before it.
        _state[0] += a;
        _state[1] += b;
        _state[2] += c;
        _state[3] += d;
    }

    private static byte[] BuildPadding()
    {
        var padding = new byte[64];
        padding[0] = 0x80;
        return padding;
    }
}
