using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Host;

/// <summary>`run`: opens the window on the demo scene until it is closed, or until the screenshot frame is written.</summary>
public static class WindowRun
{
    public static int Run(RunOptions options)
    {
        if (!RaylibWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("orix run: no display (DISPLAY is not set); run under xvfb-run for a virtual one");
            return 3;
        }
        using var runtime = RaylibRuntime.Start(new WindowSettings(options.Width, options.Height, "Orix"));
        var scene = DemoScene.Build();
        // The game starts through its start-up object; each step of the start is logged to the console.
        EngineLog.writeToStderr = true;
        PackedDemo.Prepare();
        GameBoot.Start();
        DemoAssets.Attach(scene);
        if (options.ScreenshotPath is { } path)
        {
            // Fixed steps: the picture of frame N does not depend on how fast the machine is.
            for (var frame = 1; frame <= options.ScreenshotFrame; frame++)
            {
                if (frame == options.ScreenshotFrame) runtime.Renderer.CaptureNextFrame(path);
                Engine.Engine.Step(1f / 60f);
            }
            Console.WriteLine($"orix run: frame {options.ScreenshotFrame} written to \"{path}\"");
            return 0;
        }
        Application.targetFrameRate = 60;
        Engine.Engine.Run();
        return 0;
    }
}
