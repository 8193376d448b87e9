namespace Orix.Engine.Raylib;

/// <summary>
/// Opens the window and puts the Raylib platform, drawing, fonts and audio in place of the engine's
/// headless ones; disposing closes the window and puts the headless ones back.
/// </summary>
public sealed class RaylibRuntime : IDisposable
{
    private RaylibRuntime(RaylibPlatform platform)
    {
        Platform = platform;
        Renderer = new RaylibRenderBackend();
        Fonts = new RaylibFontBackend();
        Sound = new RaylibAudioBackend();
    }

    public RaylibPlatform Platform { get; }
    public RaylibRenderBackend Renderer { get; }
    public RaylibFontBackend Fonts { get; }
    public RaylibAudioBackend Sound { get; }

    public static RaylibRuntime Start(WindowSettings settings)
    {
        var runtime = new RaylibRuntime(new RaylibPlatform(settings));
        Engine.Reset(runtime.Platform);
        Graphics.backend = runtime.Renderer;
        Font.backend = runtime.Fonts;
        Audio.backend = runtime.Sound;
        runtime.Sound.Attach();
        return runtime;
    }

    public void Dispose()
    {
        // Objects release their device copies through the backends that made them, so reset while the window lives.
        Engine.Reset();
        Audio.backend = null!;
        Font.backend = null!;
        Graphics.backend = null!;
        Sound.Dispose();
        Renderer.Dispose();
        Platform.Dispose();
    }
}
