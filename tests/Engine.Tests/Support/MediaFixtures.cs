/*
 * Builds PNG and WAV bytes in memory so that tests can serve real encoded media and compare the
 * decoded result with the constants kept here. The PNG goes through the engine's own encoder,
 * while the WAV header is written field by field. The nested log is separate: it subscribes to the
 * engine's threaded log event when constructed and must be disposed to unsubscribe.
 */
namespace Orix.Engine.Tests.Support;

/// <summary>Tiny encoded media made in the test: a PNG with known corners and a mono 16-bit WAV.</summary>
public static class MediaFixtures
{
    public const int TextureWidth = 8, TextureHeight = 4;
    public static readonly Color32 BottomLeft = new(255, 0, 0, 255);
    public static readonly Color32 TopRight = new(0, 0, 255, 128);

    /// <summary>An 8×4 PNG: red at pixel (0, 0), translucent blue at (7, 3), grey elsewhere.</summary>
    public static byte[] Png()
    {
        var t = new Texture2D(TextureWidth, TextureHeight);
        var px = new Color32[TextureWidth * TextureHeight];
        Array.Fill(px, new Color32(90, 90, 90, 255));
        // Index 0 is pixel (0, 0) and the last index, 31 = 3 * 8 + 7, is pixel (7, 3).
        px[0] = BottomLeft;
        px[^1] = TopRight;
        t.SetPixels32(px);
        var png = t.EncodeToPNG();
        t.DestroyNow();
        return png;
    }

    public const int WavRate = 8000;
    public static readonly short[] WavSamples = { 0, 16384, -32768, 32767, 5 };

    public static byte[] Wav()
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        int dataBytes = WavSamples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size counts what follows it: with five samples 4 + 8 + 16 + 8 + 10 = 46, so the
        // whole array is 54 bytes.
        w.Write(4 + 8 + 16 + 8 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(WavRate);
        w.Write(WavRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in WavSamples) w.Write(s);
        return ms.ToArray();
    }

    /// <summary>Collects error lines from every thread until disposed.</summary>
    public sealed class ErrorLog : IDisposable
    {
        readonly List<string> _lines = new();

        public ErrorLog()
        {
            EngineLog.writeToStderr = false;
            EngineLog.messageLoggedThreaded += Capture;
        }

        /// <summary>
        /// Returns a copy made under the lock, so a caller can enumerate it while other threads
        /// still log.
        /// </summary>
        public IReadOnlyList<string> lines { get { lock (_lines) return _lines.ToArray(); } }

        void Capture(string message, string _, LogType type)
        {
            if (type is LogType.Error or LogType.Exception) lock (_lines) _lines.Add(message);
        }

        public void Dispose() => EngineLog.messageLoggedThreaded -= Capture;
    }
}
