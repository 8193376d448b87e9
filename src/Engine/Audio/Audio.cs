namespace Orix.Engine;

/// <summary>The audio device in use (headless by default).</summary>
public static class Audio
{
    static IAudioBackend s_backend = new HeadlessAudioBackend();

    public static IAudioBackend backend
    {
        get => s_backend;
        set => s_backend = value ?? new HeadlessAudioBackend();
    }
}
