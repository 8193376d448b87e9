using BenchmarkDotNet.Attributes;
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Tools;

namespace Orix.Bench;

/// <summary>
/// The demo's busiest screen, a whole frame of the packed demo on the headless backend: the toolkit
/// list of 10,000 entries swiped by the pointer (each stroke also bursts particles where it presses)
/// with the particle, trail and per-character text effects running beside it (or the list alone);
/// against the same screens standing idle. The set-up checks that a swipe moves the list, that
/// particles live and that the text effects stand.
/// </summary>
[MemoryDiagnoser]
public class BusiestScreenBench
{
    const float Dt = 1f / 60f;

    readonly HeadlessPlatform _platform = new();
    readonly string _root = Path.Combine(Path.GetTempPath(), "orix-bench-" + Guid.NewGuid().ToString("N"));
    LocalGameRun? _run;
    UIScrollView _view = null!;
    NUIWrapGrid _grid = null!;
    UIPanel _clip = null!;
    Vector2 _start;
    float _dir = 1f;
    int _phase;

    /// <summary>The list's screen alone, or with the particle and text effects screens beside it.</summary>
    [Params("list", "list+effects")]
    public string screens = "list+effects";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.writeToStderr = false;
        Orix.Engine.Engine.Reset(_platform);
        _run = LocalGameRun.Start(DemoFolder(), Path.Combine(_root, "demo"), Path.Combine(_root, "user"));
        GameBoot.Start();
        for (int i = 0; i < 5000 && !RunSettings.isReady; i++)
        {
            Orix.Engine.Engine.Step(Dt);
            Thread.Sleep(1);       // the servers answer from their own threads
        }
        if (!RunSettings.isReady) Wrong("the demo did not get ready within 5,000 frames");
        DemoScreens.Open(screens == "list+effects");
        for (int i = 0; i < 30; i++) Orix.Engine.Engine.Step(Dt);

        var list = DemoScreens.Find("ToolkitViews/List") ?? Wrong<SceneObject>("no toolkit list \"ToolkitViews/List\"");
        _view = list.GetComponent<UIScrollView>()!;
        _clip = list.GetComponent<UIPanel>()!;
        _grid = list.transform.Find("Grid")!.sceneObject.GetComponent<NUIWrapGrid>()!;
        _start = StrokeStart();

        int before = FirstShown();
        for (int i = 0; i < 600; i++) Scroll();
        int after = FirstShown();
        if (after - before < 100) Wrong($"600 frames of swiping moved the list from entry {before} to {after}");
        int particles = DemoScreens.LiveParticles();
        int letters = DemoScreens.TextEffectLetters();
        if (screens == "list+effects" && particles == 0) Wrong("no particles alive while swiping");
        if (screens == "list+effects" && letters == 0) Wrong("no per-character text effect stands");
        Console.WriteLine($"// busiest screen: swiping moved the list from entry {before} to {after}; {particles} particles alive, {letters} effect letters");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _platform.SetMouseButton(0, false);
        Orix.Engine.Engine.Reset();
        _run?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>The same screens with nothing touched: what the swipe adds is the difference.</summary>
    [Benchmark(Baseline = true)]
    public void Idle() => Orix.Engine.Engine.Step(Dt);

    /// <summary>One frame of a finger swiping the list, turning back at either end.</summary>
    [Benchmark]
    public void Scroll()
    {
        // A stroke: touch down on an entry, a move just past the drag threshold, two long moves, let go.
        switch (_phase)
        {
            case 0: _platform.mousePosition = _start; break;
            case 1: _platform.SetMouseButton(0, true); break;
            case 2: _platform.mousePosition += new Vector2(0f, 41f * _dir); break;
            case 3: case 4: _platform.mousePosition += new Vector2(0f, StrokeStep * _dir); break;
            case 5: _platform.SetMouseButton(0, false); break;
        }
        Orix.Engine.Engine.Step(Dt);
        if (++_phase < 6) return;
        _phase = 0;
        int first = FirstShown();
        if (_dir > 0 && first >= _grid.realCount - 4 || _dir < 0 && first <= 0) _dir = -_dir;
        _start = StrokeStart();
    }

    const float StrokeStep = 160f;

    int FirstShown()
    {
        int first = int.MaxValue;
        foreach (var kv in _grid.items)
            if (kv.Value != null && kv.Value.activeInHierarchy && _clip.IsVisible(kv.Value.transform.position) && kv.Key < first) first = kv.Key;
        return first == int.MaxValue ? -1 : first;
    }

    // An entry on the trailing side of the clip, so the whole stroke stays on the screen.
    Vector2 StrokeStart()
    {
        var c = _clip.worldCorners;   // no event camera: world units are screen pixels
        float x = (c[0].x + c[2].x) / 2f, y0 = c[0].y, y1 = c[2].y;
        for (float d = 1f; d < y1 - y0; d += 1f)
        {
            var p = new Vector2(x, _dir > 0 ? y0 + d : y1 - d);
            if (UICamera.Raycast(p) is { } hit && hit.transform.IsChildOf(_view.transform)) return p;
        }
        return Wrong<Vector2>("no list entry under the pointer across the list");
    }

    static string DemoFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "game", "demo", GameConfig.FileName))) return Path.Combine(d.FullName, "game", "demo");
        throw new DirectoryNotFoundException("game/demo not found above the benchmark folder");
    }

    static void Wrong(string why) => throw new InvalidOperationException("benchmark result is wrong: " + why);

    static T Wrong<T>(string why) => throw new InvalidOperationException("benchmark result is wrong: " + why);
}

/// <summary>What the benchmark opens and checks on the demo's screens.</summary>
static class DemoScreens
{
    /// <summary>
    /// The list's screen opened from the lobby as its button opens it; with <paramref name="effects"/>
    /// the particle and trail screen and the text effects screen beside it, as the scripts open a screen.
    /// </summary>
    public static void Open(bool effects)
    {
        var lua = LuaManager.mainState ?? throw new InvalidOperationException("benchmark result is wrong: the demo has no Lua state");
        lua.DoString("assert(require('demo/lobby').Show('ui_toolkit_views'), 'the list screen did not open')");
        if (effects)
            lua.DoString(@"
                local Screens = require('demo/screens')
                assert(Screens.Open('ui_effects'), 'the effects screen did not open')
                assert(Screens.Open('screens/text_effects'), 'the text effects screen did not open')");
    }

    /// <summary>An active object by name, or by a path from any object of that name.</summary>
    public static SceneObject? Find(string path)
    {
        if (SceneObject.Find(path) is { } o) return o;
        int slash = path.IndexOf('/');
        foreach (var start in EngineObject.FindObjectsOfType<SceneObject>())
            if (slash > 0 && start.name == path[..slash] && start.transform.Find(path[(slash + 1)..]) is { } t && t.sceneObject.activeInHierarchy)
                return t.sceneObject;
        return null;
    }

    public static int LiveParticles() =>
        EngineObject.FindObjectsOfType<NUIParticle>().Sum(p => p.particleCount) + EngineObject.FindObjectsOfType<UIParticle>().Sum(p => p.particleCount);

    public static int TextEffectLetters() =>
        EngineObject.FindObjectsOfType<WordEffect>().Sum(w => w.Labels?.Count(l => l != null) ?? 0);
}
