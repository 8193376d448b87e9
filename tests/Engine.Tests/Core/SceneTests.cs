/*
 * Covers loading and unloading scenes through the static `SceneManager`: what survives, what is
 * destroyed and in which order events are raised. The tests install a `sceneBuilder` callback that
 * fills the new scene and reports success through its return value. `Recorder.Fresh` has to run
 * before objects are made or handlers attached, because it resets the engine behind them.
 */
using Orix.Engine;

namespace Orix.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void LoadKeepsOnlyKeptObjectsAndRaisesEventsInOrder()
    {
        Recorder.Fresh();
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("keptChild");
        keptChild.transform.SetParent(kept.transform);
        SceneObject.KeepAcrossScenes(keptChild); // keeps its root
        var lost = new SceneObject("lost");
        var first = SceneManager.GetActiveScene();

        SceneManager.sceneUnloaded += s => Recorder.Add($"unloaded {s.name}");
        SceneManager.activeSceneChanged += (a, b) => Recorder.Add($"active {a.name}>{b.name}");
        // `lost` is never reassigned, so `lost == null` turns true only through the engine's own
        // equality for destroyed objects. It is evaluated when the event fires, which proves that
        // the old scene's objects are gone by then.
        SceneManager.sceneLoaded += (s, m) => Recorder.Add($"loaded {s.name} {m} lost={lost == null}");
        SceneManager.sceneBuilder = (name, scene) =>
        {
            new SceneObject("built");
            return name == "Level";
        };

        Assert.True(SceneManager.LoadScene("Level"));
        Assert.Equal($"unloaded {first.name} active {first.name}>Level loaded Level Single lost=True", string.Join(" ", Recorder.calls));
        Assert.True(kept != null && keptChild != null);
        Assert.False(first.isLoaded);
        var active = SceneManager.GetActiveScene();
        Assert.Equal("Level", active.name);
        // Only the builder's object is a root here: the kept pair survives but is not listed in
        // the new scene.
        Assert.Equal(new[] { "built" }, active.GetRootObjects().Select(o => o.name));
        Assert.NotNull(SceneObject.Find("kept/keptChild"));
    }

    [Fact]
    public void AFailedLoadLeavesTheLoadedSceneAlone()
    {
        Recorder.Fresh();
        var stays = new SceneObject("stays");
        // The builder makes an object before it reports failure, so the test also shows that a
        // half-built scene is cleared away.
        SceneManager.sceneBuilder = (_, _) => { new SceneObject("partial"); return false; };
        Assert.False(SceneManager.LoadScene("Missing"));
        Assert.True(stays != null);
        Assert.Null(SceneObject.Find("partial"));
        Assert.Equal(SceneManager.InitialSceneName, SceneManager.GetActiveScene().name);
        Assert.Contains(Recorder.logged, l => l.type == LogType.Error && l.message.Contains("'Missing'"));
    }

    [Fact]
    public void AdditiveLoadKeepsTheOthers()
    {
        Recorder.Fresh();
        var stays = new SceneObject("stays");
        Assert.True(SceneManager.LoadScene("Extra", LoadSceneMode.Additive));
        // The two are the initial scene and "Extra".
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.True(stays != null);
        Assert.True(SceneManager.UnloadScene(SceneManager.GetSceneByName("Extra")!));
        Assert.Equal(1, SceneManager.sceneCount);
    }
}
