/*
 * Feeds hand-built and mutated bytes to FrameCodec.DecodeFrame and checks that bad input ends in a
 * ProtocolException and nothing else. The helpers in Frames build the bytes without the encoder,
 * so they can state lengths, counts and tags that the encoder would not write. The tests share one
 * small set of limits, which keeps frames that break a limit short. The fuzz test starts from
 * frames the encoder did write and damages them.
 */
using System.Text;
using static Orix.Net.Tests.Frames;

namespace Orix.Net.Tests;

public class DecoderTests
{
    /// <summary>
    /// The Malformed rows repeat these numbers: 4097 and 4096 for the frame size, Nested(9) for the
    /// depth, 65536 for the inflated size. Change them together.
    /// </summary>
    private static readonly DecodeLimits s_small = new() { MaxFrameSize = 4096, MaxDecompressedSize = 64 * 1024, MaxDepth = 8 };
    private const byte O = (byte)VdoType.Object;

    /// <summary>
    /// Each row breaks one rule, and its message fragment shows which check caught it. Three ints
    /// need 12 bytes but get 8. The 4097 row has no payload at all, so the size limit must be
    /// tested before the missing bytes are noticed. The bomb is 1 MiB of zeros that deflates to
    /// roughly a kilobyte, so it passes the 4096 limit and fails only while inflating.
    /// </summary>
    public static TheoryData<string, byte[], string> Malformed => new()
    {
        { "object count past the end", Frame(0, Cat(new[] { O }, U32(1000))), "object count 1000 does not fit" },
        { "text length past the end", Frame(0, ObjectWith(new[] { (byte)VdoType.UtfString }, U32(50), Encoding.UTF8.GetBytes("abc"))), "text length 50 does not fit" },
        { "byte array length past the end", Frame(0, ObjectWith(new[] { (byte)VdoType.ByteArray }, U32(uint.MaxValue))), "does not fit" },
        { "int array count past the end", Frame(0, ObjectWith(new[] { (byte)VdoType.IntArray }, U32(3), new byte[8])), "int array count 3 does not fit" },
        { "text array count past the end", Frame(0, ObjectWith(new[] { (byte)VdoType.UtfStringArray }, U32(0x10000000))), "text array count" },
        { "key length past the end", Frame(0, Cat(new[] { O }, U32(1), U16(900), new byte[2])), "key needs 900 bytes" },
        { "nesting past the limit", Frame(0, Nested(9)), "nested deeper than 8" },
        { "frame larger than the limit", Cat(new byte[] { 0 }, U32(4097)), "larger than the limit of 4096" },
        { "empty frame", Cat(new byte[] { 0 }, U32(0)), "empty payload" },
        { "payload shorter than its header says", Cat(new byte[] { 0 }, U32(10), new byte[] { O }), "says 10 payload bytes" },
        { "unknown flag bits", Frame(0x81, Cat(new[] { O }, U32(0))), "unknown frame flags 0x81" },
        { "unknown value type", Frame(0, ObjectWith(new byte[] { 99 })), "unknown value type tag 99" },
        { "root is not an object", Frame(0, new byte[] { (byte)VdoType.Int, 0, 0, 0, 1 }), "must start with an object" },
        { "bytes after the root", Frame(0, Cat(new[] { O }, U32(0), new byte[] { 7 })), "1 bytes left after" },
        { "bool neither 0 nor 1", Frame(0, ObjectWith(new byte[] { (byte)VdoType.Bool, 2 })), "neither 0 nor 1" },
        { "key not UTF-8", Frame(0, Cat(new[] { O }, U32(1), U16(1), new byte[] { 0xFF, (byte)VdoType.Null })), "not valid UTF-8" },
        { "decompression bomb", Frame(FrameFlags.Compressed, Deflate(new byte[1 << 20])), "inflates past the limit of 65536" },
        { "corrupt compressed data", Frame(FrameFlags.Compressed, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }), "compressed frame is corrupt" },
        { "scrambled frame without an encrypter", Frame(FrameFlags.Scrambled, Cat(new[] { O }, U32(0))), "no packet encrypter" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_frames_fail_with_a_clear_protocol_error(string _, byte[] frame, string message)
    {
        // The null encrypter is what makes the scrambled row fail; the other rows do not need one.
        var e = Assert.Throws<ProtocolException>(() => FrameCodec.DecodeFrame(frame, null, s_small));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Partner of the Nested(9) row: together they pin the limit as inclusive, with 8 accepted and
    /// 9 refused.
    /// </summary>
    [Fact]
    public void Nesting_at_the_limit_is_accepted()
    {
        var o = FrameCodec.DecodeFrame(Frame(0, Nested(8)), null, s_small);
        Assert.True(o.ContainsKey("v"));
    }

    [Fact]
    public void A_duplicate_key_replaces_the_earlier_value()
    {
        // Builds one entry by hand: key length, key, type tag, then the value with its high byte
        // first. BitConverter follows the machine's byte order, hence the reversal; entry(2) ends
        // in 00 00 00 02.
        byte[] entry(int v) => Cat(U16(1), Encoding.UTF8.GetBytes("k"), new[] { (byte)VdoType.Int }, BitConverter.IsLittleEndian ? BitConverter.GetBytes(v).Reverse().ToArray() : BitConverter.GetBytes(v));
        var o = FrameCodec.DecodeFrame(Frame(0, Cat(new[] { O }, U32(2), entry(1), entry(2))), null, s_small);
        // The frame announces two entries, yet the object ends up with one.
        Assert.Equal(1, o.Size);
        Assert.Equal(2, o.GetInt("k"));
    }

    [Fact]
    public void Random_and_mutated_frames_never_crash_the_decoder()
    {
        // The fixed seed repeats the same sequence of choices, so a failure can be reproduced.
        var rng = new Random(20240607);
        var sample = new VdoObject();
        sample.PutUtfString("cmd", "echo");
        sample.PutIntArray("ints", new[] { 1, 2, 3 });
        var nested = new VdoArray();
        nested.AddObject(new VdoObject());
        nested.AddDouble(2.5);
        sample.PutArray("arr", nested);
        // One value of every kind, so a flipped byte lands in each reader.
        var everyKind = new VdoObject();
        foreach (var row in ContainerTests.Values)
        {
            var (type, value) = ((VdoType)row[0], row[1]);
            // The 70000 character text would break both the 4096 byte frame limit and the 65536
            // byte inflated limit when the samples are encoded.
            if (type == VdoType.Text) value = "long text";
            everyKind.Put(type.ToString(), new VdoData(type, value));
        }
        everyKind.PutObject("inner", sample);
        var enc = new XorEncrypter();
        var valid = new[]
        {
            FrameCodec.EncodeFrame(sample, -1, null, s_small),
            FrameCodec.EncodeFrame(sample, 0, null, s_small), // compressed
            FrameCodec.EncodeFrame(everyKind, -1, null, s_small),
            FrameCodec.EncodeFrame(everyKind, 0, null, s_small),
            FrameCodec.EncodeFrame(everyKind, -1, enc, s_small), // scrambled
            FrameCodec.EncodeFrame(everyKind, 0, enc, s_small), // compressed and scrambled
        };
        // The samples must decode before they are damaged, or later refusals would prove nothing
        // about the damage.
        Assert.All(valid, f => FrameCodec.DecodeFrame(f, enc, s_small));

        int accepted = 0, refused = 0;
        for (int i = 0; i < 20000; i++)
        {
            byte[] frame;
            // One frame in four is random behind a correct length, 5000 in all; the other 15000
            // are damaged samples, which get further into the value readers.
            if (i % 4 == 0)
            {
                var payload = new byte[rng.Next(1, 200)];
                rng.NextBytes(payload);
                payload[0] = (byte)rng.Next(0, 21);
                frame = Frame((byte)(rng.Next(4) * FrameFlags.Compressed), payload);
            }
            else
            {
                // Cloned because the samples are reused; writing into them would pile up damage
                // from one round to the next.
                frame = (byte[])valid[rng.Next(valid.Length)].Clone();
                int flips = rng.Next(1, 4);
                for (int f = 0; f < flips; f++)
                {
                    // Now and then the header too, so flags and length are fuzzed with the body.
                    int at = rng.Next(rng.Next(16) == 0 ? 0 : FrameCodec.HeaderSize, frame.Length);
                    frame[at] = (byte)rng.Next(256);
                }
                // The upper bound is exclusive, so at least one byte is cut while the header still
                // states the old length.
                if (rng.Next(8) == 0) frame = frame[..rng.Next(FrameCodec.HeaderSize, frame.Length)];
            }
            try
            {
                // Only ProtocolException is caught below; any other exception escapes and fails
                // the test.
                FrameCodec.DecodeFrame(frame, enc, s_small);
                accepted++;
            }
            catch (ProtocolException)
            {
                refused++;
            }
        }
        // Both outcomes must occur: a decoder that refused everything, or accepted everything,
        // would otherwise pass.
        Assert.True(refused > 0 && accepted > 0 && accepted + refused == 20000);
    }
}
