using System.Collections.Concurrent;
using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// One window for the whole run, owned by one thread: the GL context and the engine's main thread
/// both belong to the thread that opened them, while xunit may run tests on any thread.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320, Height = 240;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private RaylibRuntime? _runtime;
    private string? _audioHome;

    public WindowFixture()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "window" };
        _thread.Start();
        if (!RaylibWindow.DisplayAvailable) return;
        Run(() =>
        {
            // A null ALSA device lets the audio path start without a sound card.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(AudioDevice.NullAudioHomeVariable)))
            {
                _audioHome = Directory.CreateTempSubdirectory("orix-audio-").FullName;
                File.WriteAllText(Path.Combine(_audioHome, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
                Environment.SetEnvironmentVariable(AudioDevice.NullAudioHomeVariable, _audioHome);
            }
            _runtime = RaylibRuntime.Start(new WindowSettings(Width, Height, "Orix window tests", Resizable: false));
        });
    }

    public RaylibRuntime Runtime => _runtime ?? throw new InvalidOperationException("the window did not open");

    private void Loop()
    {
        foreach (var action in _work.GetConsumingEnumerable()) action();
    }

    /// <summary>Runs on the window thread and waits for it; exceptions come back to the caller.</summary>
    public T Run<T>(Func<T> work)
    {
        if (Thread.CurrentThread == _thread) return work();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action work) => Run(() => { work(); return 0; });

    /// <summary>Draws one engine frame with the items <paramref name="fill"/> adds and returns its picture.</summary>
    public ScreenImage Frame(Action<DrawList> fill) => Run(() =>
    {
        Graphics.drawList.Clear();
        fill(Graphics.drawList);
        Runtime.Renderer.CaptureNextFrame();
        Engine.Engine.Step(1f / 60f);
        return Runtime.Renderer.lastCapture!;
    });

    public void Dispose()
    {
        if (_runtime != null) Run(() => _runtime.Dispose());
        _work.CompleteAdding();
        _thread.Join();
        if (_audioHome != null) Directory.Delete(_audioHome, true);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
