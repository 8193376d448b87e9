/*
 * Turns the bytes of a WAV file into interleaved floats for AudioClip.FromWav. Read checks the
 * RIFF header, then walks the chunks in file order, skips the ids it doesn't know and returns at
 * the first data chunk. The format chunk has to come before that, because its channel count is
 * needed to check the data size. Input it rejects throws InvalidDataException with the clip's name
 * in the message.
 */
using System.Buffers.Binary;

namespace Orix.Engine;

/// <summary>Reads RIFF/WAVE files of 16-bit PCM. Every chunk length is checked against the bytes present.</summary>
internal static class WavReader
{
    public readonly record struct Wav(int Channels, int Frequency, float[] Samples);

    public static Wav Read(string name, ReadOnlySpan<byte> data)
    {
        string Fail(string why) => $"WAV '{name}': {why}";
        if (data.Length < 12) throw new InvalidDataException(Fail($"{data.Length} bytes is too short for a RIFF header"));
        if (!data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException(Fail("not a RIFF/WAVE file"));
        long riffSize = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(4, 4));
        // The RIFF size leaves out the first 8 bytes of the file, hence the + 8. Held as a long,
        // the sum can't overflow, and once this passes it fits the int cast below. Bytes past the
        // RIFF size are ignored.
        if (riffSize + 8 > data.Length) throw new InvalidDataException(Fail($"RIFF size {riffSize} runs past the end of {data.Length} bytes (truncated)"));
        var body = data[..(int)(riffSize + 8)];

        int channels = 0, frequency = 0;
        bool haveFmt = false;
        int pos = 12;
        // A chunk header takes 8 bytes; a shorter tail ends the walk.
        while (pos + 8 <= body.Length)
        {
            var id = body.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(body.Slice(pos + 4, 4));
            int start = pos + 8;
            // This must precede the slice: it proves that size fits both the body and an int.
            if (size > body.Length - start) throw new InvalidDataException(Fail($"chunk '{Ascii(id)}' of {size} bytes at {pos} runs past the end (truncated)"));
            var chunk = body.Slice(start, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException(Fail($"format chunk of {size} bytes is too short"));
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                long rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (tag != 1 || bits != 16) throw new InvalidDataException(Fail($"format {tag} with {bits} bits; only 16-bit PCM is read"));
                if (channels is < 1 or > 8) throw new InvalidDataException(Fail($"{channels} channels is outside 1..8"));
                if (rate is < 1 or > 384000) throw new InvalidDataException(Fail($"sample rate {rate} is outside 1..384000"));
                // Each sample takes 2 bytes, so stereo needs a block size of 4.
                if (blockAlign != channels * 2) throw new InvalidDataException(Fail($"block size {blockAlign} does not match {channels} channels of 16 bits"));
                frequency = (int)rate;
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFmt) throw new InvalidDataException(Fail("data chunk comes before the format chunk"));
                // A stereo frame is 4 bytes, so 10 bytes are refused; 0 bytes pass and give an
                // empty sample array.
                if (size % (channels * 2) != 0) throw new InvalidDataException(Fail($"data chunk of {size} bytes is not a whole number of {channels}-channel frames"));
                var samples = new float[size / 2];
                // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1.
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk.Slice(i * 2, 2)) / 32768f;
                return new Wav(channels, frequency, samples);
            }
            // Chunks are padded to even lengths.
            pos = start + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(Fail(haveFmt ? "no data chunk" : "no format chunk"));
    }

    static string Ascii(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[4];
        // Unprintable bytes become '?', so a damaged id can't put control characters in the error
        // message.
        for (int i = 0; i < 4; i++) c[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(c);
    }
}
