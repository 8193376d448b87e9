/*
 * Covers the byte scrambler and the gzip packing built on it. Encrypt and Decrypt work in place
 * and return the array they were given, so tests clone whatever they need to compare later.
 * Compress builds a gzip member and scrambles it with a stride; Decompress unscrambles the
 * caller's array, then parses and verifies the member. The same stride must be used both ways, and
 * one below 1 turns scrambling off. Data that cannot be decoded gives null and one log message.
 */
using System.IO.Compression;
using System.Text;
using Durnel.Util;

namespace Pelnor.Zk3.Tests.Foundation;

[Collection(LoggerSinkCollection.Name)]
public class EncryptionTests
{
    private const int Stride = 7;

    /// <summary>
    /// The same length and seed give the same bytes. About a quarter are random and the rest follow
    /// a 13-letter cycle, so the data compresses but is not trivial.
    /// </summary>
    private static byte[] Sample(int length, int seed = 1)
    {
        var data = new byte[length];
        var random = new Random(seed);
        for (int i = 0; i < length; i++)
            data[i] = (byte)(random.Next(4) == 0 ? random.Next(256) : 'a' + i % 13);
        return data;
    }

    [Fact]
    public void Degenerate_inputs_come_back_as_the_same_object_unchanged()
    {
        byte[] one = { 0x42 };
        Assert.Same(one, Encryption.Encrypt(one));
        Assert.Same(one, Encryption.Decrypt(one));
        Assert.Same(one, Encryption.Encrypt(one, Stride));
        Assert.Same(one, Encryption.Decrypt(one, Stride));
        Assert.Equal(new byte[] { 0x42 }, one);
        Assert.Null(Encryption.Encrypt(null, Stride));

        byte[] data = Sample(50);
        // Comparing references alone would miss a change made in place, so the contents are
        // checked against this copy at the end.
        byte[] copy = (byte[])data.Clone();
        foreach (int stride in new[] { 0, -3 })
        {
            Assert.Same(data, Encryption.Encrypt(data, stride));
            Assert.Same(data, Encryption.Decrypt(data, stride));
        }
        Assert.Equal(copy, data);
    }

    [Fact]
    public void Full_chain_matches_its_closed_form()
    {
        // The first byte becomes ~0 = FF. The last is XORed with the previous output and not
        // complemented: 0 ^ FF = FF.
        Assert.Equal(new byte[] { 0xFF, 0xFF }, Encryption.Encrypt(new byte[] { 0, 0 }));
        Assert.Equal(new byte[] { 0, 0 }, Encryption.Decrypt(new byte[] { 0xFF, 0xFF }));

        byte[] input = Sample(40);
        byte[] output = Encryption.Encrypt((byte[])input.Clone())!;
        int n = input.Length;
        Assert.Equal((byte)~input[0], output[0]);
        // Each step depends on the previous output byte, not the previous input. The first and
        // last positions follow rules of their own and are checked outside the loop.
        for (int i = 1; i <= n - 2; i++)
            Assert.Equal((byte)~(input[i] ^ output[i - 1]), output[i]);
        Assert.Equal((byte)(input[n - 1] ^ output[n - 2]), output[n - 1]);
        Assert.Equal(input, Encryption.Decrypt(output));
    }

    [Fact]
    public void Sparse_chain_visits_the_positions_of_its_stride()
    {
        // Stride 3 over 20 bytes visits 1, 2, 3, 5, 7, 10, 14, 19 and leaves the rest alone.
        int[] visited = { 0, 1, 2, 3, 5, 7, 10, 14, 19 };
        byte[] input = Sample(20, seed: 9);
        byte[] output = Encryption.Encrypt((byte[])input.Clone(), 3)!;

        byte a = (byte)~input[0];
        Assert.Equal(a, output[0]);
        for (int i = 1; i < input.Length; i++)
        {
            if (Array.IndexOf(visited, i) < 0)
            {
                Assert.Equal(input[i], output[i]);
                continue;
            }
            // The running value moves on only at visited positions, so skipped bytes have no
            // effect on later ones. Index 19 is also the last byte, yet it uses the complement
            // here, unlike the end of the full chain.
            a = (byte)(input[i] ^ (byte)~a);
            Assert.Equal(a, output[i]);
        }
    }

    [Fact]
    public void Data_shorter_than_twice_both_strides_scrambles_alike()
    {
        // Thirteen is the longest length below 2 * 7, where the stride no longer affects the
        // result.
        byte[] data = Sample(13);
        Assert.Equal(Encryption.Encrypt((byte[])data.Clone(), 7), Encryption.Encrypt((byte[])data.Clone(), 50));
    }

    public static TheoryData<int, int> RoundTrips()
    {
        var cases = new TheoryData<int, int>();
        // Lengths 13, 14 and 15 straddle the point where stride 7 starts to matter, and 100,003 is
        // well beyond twice the largest stride.
        foreach (int stride in new[] { -1, 0, 1, Stride, 4096 })
            foreach (int length in new[] { 1, 2, 2 * Stride - 1, 2 * Stride, 2 * Stride + 1, 100_003 })
                cases.Add(length, stride);
        return cases;
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Decompress_undoes_Compress(int length, int stride)
    {
        byte[] data = Sample(length, seed: length);
        byte[] packed = Encryption.Compress(data, stride, 0)!;
        Assert.Equal(data, Encryption.Decompress(packed, stride));

        // The clone keeps data intact as the expected value; scrambling it directly would make the
        // comparison meaningless.
        byte[] scrambled = Encryption.Encrypt((byte[])data.Clone(), stride)!;
        Assert.Equal(data, Encryption.Decrypt(scrambled, stride));
    }

    [Fact]
    public void Header_bytes_are_exact_and_the_trailer_holds_crc_and_length()
    {
        byte[] data = Encoding.UTF8.GetBytes("hello hello hello");
        byte[] packed = Encryption.Compress(data, 0, 0x01020304)!;

        // The gzip magic, method 8 (deflate), no flags, the time with its low byte first, no extra
        // flags, and FF for an unknown system.
        Assert.Equal(new byte[] { 0x1F, 0x8B, 0x08, 0x00, 0x04, 0x03, 0x02, 0x01, 0x00, 0xFF }, packed[..10]);
        // The checksum and length are those of the unpacked data, not of the compressed body.
        Assert.Equal(BitConverter.GetBytes(CRC32.Calc(data, 0, 0)), packed[^8..^4]);
        Assert.Equal(BitConverter.GetBytes(data.Length), packed[^4..]);
    }

    [Fact]
    public void Header_time_without_a_timestamp_is_the_local_clock_read_as_utc()
    {
        // A timestamp of 0 asks for the current time. Subtracting DateTime values ignores their
        // kind, so in a zone two hours ahead of UTC the stamp is 7200 seconds larger than true
        // Unix time. The two readings bracket the call.
        long before = (long)(DateTime.Now - DateTime.UnixEpoch).TotalSeconds;
        byte[] packed = Encryption.Compress(new byte[] { 1, 2, 3 }, 0, 0)!;
        long after = (long)(DateTime.Now - DateTime.UnixEpoch).TotalSeconds;

        long stamp = BitConverter.ToUInt32(packed, 4);
        Assert.InRange(stamp, before, after);
    }

    [Fact]
    public void Plain_gzip_interoperates_with_a_standard_reader_both_ways()
    {
        byte[] data = Sample(70_000);
        using (var reader = new GZipStream(new MemoryStream(Encryption.Compress(data, 0, 0)!), CompressionMode.Decompress))
        {
            var output = new MemoryStream();
            reader.CopyTo(output);
            Assert.Equal(data, output.ToArray());
        }

        var other = new MemoryStream();
        // Disposing the writer flushes the last block and the trailer, so this must end before
        // ToArray is called.
        using (var writer = new GZipStream(other, CompressionLevel.Fastest, leaveOpen: true))
            writer.Write(data);
        Assert.Equal(data, Encryption.Decompress(other.ToArray(), 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_stride_below_one_leaves_the_plain_gzip_member(int stride)
    {
        byte[] data = Sample(5_000);
        // The fixed timestamp of 1 keeps both members comparable; with 0 each would carry the
        // clock.
        byte[] plain = Encryption.Compress(data, 0, 1)!;
        byte[] packed = Encryption.Compress(data, stride, 1)!;
        Assert.Equal(plain, packed);

        // Decompress gets a copy, so the comparison with packed shows that no byte was altered
        // while reading.
        byte[] read = (byte[])packed.Clone();
        Assert.Equal(data, Encryption.Decompress(read, stride));
        Assert.Equal(packed, read);

        using var reader = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        var output = new MemoryStream();
        reader.CopyTo(output);
        Assert.Equal(data, output.ToArray());
    }

    [Fact]
    public void Optional_header_fields_are_skipped()
    {
        byte[] data = Encoding.UTF8.GetBytes("named member");
        byte[] plain = Encryption.Compress(data, 0, 1)!;
        var withFields = new List<byte>(plain[..10]);
        // The flags announce a header check, an extra field, a name and a comment. In the stream
        // they follow in gzip's order: the extra field with its two-byte length (3, 0), the
        // zero-terminated name and comment, then two check bytes. The reader must step over them
        // all to reach the body.
        withFields[3] = 0x02 | 0x04 | 0x08 | 0x10;
        withFields.AddRange(new byte[] { 3, 0, 9, 9, 9 });
        withFields.AddRange(Encoding.ASCII.GetBytes("name.txt\0a comment\0"));
        withFields.AddRange(new byte[] { 0xAB, 0xCD });
        withFields.AddRange(plain[10..]);

        Assert.Equal(data, Encryption.Decompress(withFields.ToArray(), 0));
    }

    /// <summary>
    /// Most entries unscramble the member, damage it and return it plain, leaving the test to
    /// scramble it again. With an 8-byte trailer, Length - 6 falls in the checksum and Length - 2
    /// in the length field. The wrong-stride entry returns data already scrambled, and the plain
    /// text is passed as it is.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "wrong stride", packed => Encryption.Encrypt(Encryption.Decrypt(packed, Stride)!, Stride + 1)! },
        { "flipped body bit", packed => Flip(Encryption.Decrypt(packed, Stride)!, 20) },
        { "flipped crc", packed => Flip(Encryption.Decrypt(packed, Stride)!, packed.Length - 6) },
        { "flipped length", packed => Flip(Encryption.Decrypt(packed, Stride)!, packed.Length - 2) },
        { "truncated", packed => Encryption.Decrypt(packed, Stride)![..(packed.Length / 2)] },
        { "trailing bytes", packed => Encryption.Decrypt(packed, Stride)!.Concat(new byte[] { 1, 2, 3 }).ToArray() },
        { "bad method", packed => Set(Encryption.Decrypt(packed, Stride)!, 2, 7) },
        { "reserved flag", packed => Set(Encryption.Decrypt(packed, Stride)!, 3, 0x80) },
        { "not gzip", _ => Encoding.ASCII.GetBytes("just some plain text, nothing packed") },
    };

    /// <summary>
    /// Changes the given array and returns it, so it fits in an expression.
    /// </summary>
    private static byte[] Flip(byte[] data, int index)
    {
        data[index] ^= 0x10;
        return data;
    }

    private static byte[] Set(byte[] data, int index, byte value)
    {
        data[index] = value;
        return data;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_or_misread_data_decodes_to_none_and_logs(string damage, Func<byte[], byte[]> spoil)
    {
        _ = damage;
        byte[] packed = Encryption.Compress(Sample(5000), Stride, 0)!;
        // Re-scramble with the writer's stride unless the damage already chose one.
        byte[] input = spoil(packed);
        // The result can be ignored because Encrypt works in place. Without this step the damage
        // would be hidden behind a stride mismatch, and each case would fail for the same reason.
        if (damage != "wrong stride" && damage != "not gzip")
            Encryption.Encrypt(input, Stride);
        using var log = new LogCapture();

        Assert.Null(Encryption.Decompress(input, Stride));
        Assert.Single(log.Messages);
        Assert.IsType<string>(log.Messages[0]);
    }

    [Fact]
    public void Decompress_unscrambles_the_callers_array_even_when_it_fails()
    {
        byte[] packed = Encryption.Compress(Sample(5000), Stride, 0)!;
        // This must be worked out from a clone before Decompress runs, since that call overwrites
        // packed.
        byte[] expected = Encryption.Decrypt((byte[])packed.Clone(), Stride + 2)!;
        using var log = new LogCapture();

        Assert.Null(Encryption.Decompress(packed, Stride + 2));
        Assert.Equal(expected, packed);
    }

    [Fact]
    public void Output_beyond_the_cap_is_refused()
    {
        // A member of zeros one byte past the cap: tiny when packed, refused when unpacked.
        const int cap = 1 << 20;
        byte[] atCap = Encryption.Compress(new byte[cap], 0, 1)!;
        byte[] pastCap = Encryption.Compress(new byte[cap + 1], 0, 1)!;
        using var log = new LogCapture();

        // Exactly the cap is allowed and one byte more is refused. Single below also shows that
        // the first call logged nothing.
        Assert.Equal(cap, Encryption.Decompress(atCap, 0, cap)!.Length);
        Assert.Null(Encryption.Decompress(pastCap, 0, cap));
        Assert.Contains("more than", (string)log.Messages.Single()!);
    }

    [Fact]
    public void Empty_and_missing_inputs()
    {
        byte[] empty = Array.Empty<byte>();
        Assert.Same(empty, Encryption.Compress(empty, Stride, 0));
        Assert.Same(empty, Encryption.Decompress(empty, Stride));
        // The cast picks the byte array overload, which passes null through; the string overload
        // throws on null instead.
        Assert.Null(Encryption.Compress((byte[]?)null, Stride, 0));
        Assert.Equal("", Encryption.DecompressStr(empty, Stride));
        Assert.Equal("", Encryption.DecompressStr(null, Stride));
        Assert.Equal("", Encryption.DecryptStr(null));
        Assert.Throws<ArgumentNullException>(() => Encryption.Compress((string)null!, Stride, 0));
    }

    [Fact]
    public void Text_forms_use_utf8_without_adding_a_byte_order_mark_and_keep_one_present()
    {
        // The text starts with a byte order mark, which a decoder that strips such marks would
        // lose. The "ab" case checks the other side: exactly two bytes come back, with no mark
        // added.
        string text = "\uFEFFgrüße, 世界";
        byte[] packed = Encryption.Compress(text, Stride, 0)!;
        Assert.Equal(text, Encryption.DecompressStr(packed, Stride));
        Assert.Equal(Encoding.UTF8.GetBytes("ab"), Encryption.Decompress(Encryption.Compress("ab", 0, 0), 0));

        byte[] scrambled = Encryption.Encrypt(Encoding.UTF8.GetBytes(text))!;
        Assert.Equal(text, Encryption.DecryptStr(scrambled));
    }
}
