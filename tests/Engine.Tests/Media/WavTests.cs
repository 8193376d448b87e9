/*
 * Tests AudioClip.FromWav on files built in memory. Wav writes a well-formed 16-bit PCM file by
 * default, and its optional arguments falsify chosen header fields. Valid and Invalid feed the two
 * theories: good files must give the right channels, rate and frame count, and damaged ones an
 * InvalidDataException that names the clip and the reason.
 */
using System.Buffers.Binary;

namespace Orix.Engine.Tests.Media;

public class WavTests
{
    /// <summary>A RIFF/WAVE file; the knobs break one thing at a time.</summary>
    static byte[] Wav(int channels, int rate, short[] samples, int? fmtSize = null, int formatTag = 1, int bits = 16,
        int? riffSizeDelta = null, int? dataSizeOverride = null, string riff = "RIFF")
    {
        using var ms = new MemoryStream();
        // BinaryWriter writes numbers little-endian, as RIFF requires, and does not buffer, so
        // ToArray sees everything without a flush.
        var w = new BinaryWriter(ms);
        int fmt = fmtSize ?? 16;
        int dataBytes = samples.Length * 2;
        // Written as bytes because Write(string) would put a length prefix in front.
        w.Write(System.Text.Encoding.ASCII.GetBytes(riff));
        // Counts what follows this field: "WAVE", two 8-byte chunk headers and both chunk bodies.
        // Four mono samples give 4 + 8 + 16 + 8 + 8 = 44 in a 52-byte file.
        w.Write(4 + 8 + fmt + 8 + dataBytes + (riffSizeDelta ?? 0));
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(fmt);
        w.Write((short)formatTag);
        w.Write((short)channels);
        w.Write(rate);
        // Byte rate and frame size assume two bytes per sample whatever bits says, so the 8-bit
        // case alters only the bits field.
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)bits);
        // Pads a longer format chunk: size 18 adds two zero bytes. With size 12 nothing is added,
        // and the header claims less than the 16 bytes written.
        for (int i = 16; i < fmt; i++) w.Write((byte)0);
        w.Write("data"u8);
        w.Write(dataSizeOverride ?? dataBytes);
        foreach (var s in samples) w.Write(s);
        return ms.ToArray();
    }

    /// <summary>
    /// Frames are samples per channel: six stereo values make 3 frames.
    /// </summary>
    public static TheoryData<string, byte[], int, int, int> Valid() => new()
    {
        { "mono", Wav(1, 8000, new short[] { 0, 16384, -32768, 32767 }), 1, 8000, 4 },
        { "stereo", Wav(2, 44100, new short[] { 1, 2, 3, 4, 5, 6 }), 2, 44100, 3 },
        { "long format chunk", Wav(1, 22050, new short[] { 7, 7 }, fmtSize: 18), 1, 22050, 2 },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Valid_files_give_channels_rate_and_frames(string why, byte[] bytes, int channels, int rate, int frames)
    {
        var clip = AudioClip.FromWav(why, bytes);
        Assert.Equal((channels, rate, frames), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal((float)frames / rate, clip.length, 6);
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
    }

    [Fact]
    public void Samples_are_scaled_to_plus_minus_one()
    {
        var clip = AudioClip.FromWav("s", Wav(1, 8000, new short[] { 0, 16384, -32768 }));
        var data = new float[3];
        Assert.True(clip.GetData(data, 0));
        // Samples are divided by 32768, so 16384 gives 0.5 and -32768 gives exactly -1.
        Assert.Equal(new[] { 0f, 0.5f, -1f }, data);
    }

    public static TheoryData<string, byte[], string> Invalid()
    {
        // Serves the cut-off cases. Ten bytes do not even hold the 12-byte RIFF header, and losing
        // the last three leaves 5 of the 8 data bytes announced.
        var good = Wav(1, 8000, new short[] { 1, 2, 3, 4 });
        return new()
        {
            { "too short", good[..10], "too short" },
            { "bad magic", Wav(1, 8000, new short[] { 1 }, riff: "RIFX"), "not a RIFF/WAVE" },
            { "truncated file", good[..(good.Length - 3)], "truncated" },
            { "data chunk past end", Wav(1, 8000, new short[] { 1, 2 }, dataSizeOverride: 400, riffSizeDelta: 0), "truncated" },
            { "8-bit", Wav(1, 8000, new short[] { 1 }, bits: 8), "only 16-bit PCM" },
            { "float format", Wav(1, 8000, new short[] { 1 }, formatTag: 3), "only 16-bit PCM" },
            { "format too short", Wav(1, 8000, new short[] { 1 }, fmtSize: 12), "too short" },
            { "zero channels", Wav(0, 8000, new short[] { 1 }), "channels" },
            { "half frame", Wav(2, 8000, new short[] { 1, 2, 3 }), "whole number" },
        };
    }

    [Theory]
    [MemberData(nameof(Invalid))]
    public void Damaged_files_are_refused_with_the_clip_named(string why, byte[] bytes, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("boom", bytes));
        Assert.Contains("'boom'", e.Message);
        Assert.Contains(reason, e.Message);
        // The label only identifies the case in test output; the discard counts as using the
        // parameter.
        _ = why;
    }
}
