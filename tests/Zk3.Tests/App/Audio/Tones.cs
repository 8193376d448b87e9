/*
 * Builds a complete PCM WAV file in memory, a 44-byte header followed by the samples.
 */
namespace Pelnor.Zk3.Tests.App.Sound;

/// <summary>Small 16-bit mono WAV files of a sine tone.</summary>
public static class Tones
{
    public static byte[] Wav(float seconds, float hz = 440f, int rate = 8000)
    {
        int frames = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes: 0.1 seconds at 8000 is 800 frames, 1600
        // data bytes and a size of 1636.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + frames * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(Math.Sin(2 * Math.PI * hz * i / rate) * 8000));
        w.Flush();
        return ms.ToArray();
    }
}
