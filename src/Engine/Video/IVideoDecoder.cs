namespace Orix.Engine;

/// <summary>Turns a video file into RGBA frames, rows bottom first, one after another.</summary>
public interface IVideoDecoder : IDisposable
{
    int width { get; }
    int height { get; }

    /// <summary>Frames per second of the stream.</summary>
    double frameRate { get; }

    /// <summary>Fills <paramref name="pixels"/> (width × height) with the next frame; false at the end of the stream.</summary>
    bool ReadFrame(Color32[] pixels);
}

/// <summary>Opens decoders; returns none with a reason when a file cannot be decoded here.</summary>
public delegate IVideoDecoder? VideoDecoderFactory(string path, out string error);
