using Orix.Engine;
using Pelnor.Zk3.Tests.Lua;

namespace Pelnor.Zk3.Tests.GameScripts;

/// <summary>The demo's shelf of drag items, driven with the headless mouse through the packed demo.</summary>
public sealed class DemoGameScriptsTests : PlayedDemoTestBase
{
    // The screen's parts stand from its origin (moved to centre them in the window): the first cell
    // of the shelf, where the next item always stands once the others closed up, is at 55,19 from it.
    static Vector2 Origin => (Vector2)SceneObject.Find("GameScriptsScreen")!.transform.position;

    static Vector2 At(float x, float y) => Origin + new Vector2(x, y);

    static string ParentOf(string name) => SceneObject.Find(name)!.transform.parent!.name;

    [Fact]
    public void Shelf_items_drop_into_the_slot_go_home_from_elsewhere_and_the_stamp_drags_a_copy()
    {
        StartUntilReady(screen: "screens/game_scripts");
        RunUntil(() => Lines(LogType.Log).Contains("demo: screen screens/game_scripts open"), "the game scripts screen");
        Assert.Equal("Shelf", ParentOf("Red"));
        var firstCell = At(55, 19);

        var sparks = SceneObject.Find("FingerSparks")!.GetComponent<NUIParticle>()!;
        Assert.False(sparks.isPlaying);
        _player.Press(At(330, 60));
        Assert.True(sparks.isPlaying);
        Assert.Equal(At(330, 60), (Vector2)sparks.transform.position);
        _player.Release();
        Frame();
        Assert.False(sparks.isPlaying);

        Assert.Equal(firstCell, DemoPlayer.Reachable(DemoPlayer.Find("Red")));
        _player.Drag("Red", "Slot");
        Assert.Equal("Slot", ParentOf("Red"));
        Assert.Contains("demo: dragging Red", Lines(LogType.Log));
        // The shelf is a grid: the others close up.
        Assert.Equal(firstCell.x, SceneObject.Find("Blue")!.transform.position.x, 2);
        Assert.Equal(firstCell.x + 40, SceneObject.Find("Stamp")!.transform.position.x, 2);

        Assert.Equal(firstCell, DemoPlayer.Reachable(DemoPlayer.Find("Blue")));
        _player.Drag(firstCell, At(300, 120));
        Assert.Equal("Shelf", ParentOf("Blue"));
        // Back at the end of the shelf, in the last cell rather than where it was put down.
        Assert.Equal(firstCell.x + 40, SceneObject.Find("Blue")!.transform.position.x, 2);
        Assert.Equal(firstCell.x, SceneObject.Find("Stamp")!.transform.position.x, 2);

        _player.Drag("Stamp", "Slot");
        Assert.Contains("demo: dragging Stamp", Lines(LogType.Log));
        Assert.Equal("Shelf", ParentOf("Stamp"));
        Assert.Equal(firstCell.x, SceneObject.Find("Stamp")!.transform.position.x, 2);
        // The screen stands in the window's middle, not along its bottom edge.
        Assert.True(Origin.y > 100, $"the screen's origin is at {Origin}");
        var slot = SceneObject.Find("Slot")!.transform;
        Assert.Equal(new[] { "Red" }, Enumerable.Range(0, slot.childCount).Select(i => slot.GetChild(i).name));
        Assert.Equal(3, Lines(LogType.Log).Count(l => l == "demo: drag ended"));
        Assert.Empty(OurDrag.draggedItems);
        Assert.Empty(Exceptions());
    }
}
