/*
 * Plays drags with a simulated mouse and checks where the dragged item ends up, which moves lift
 * it and what a clone drag leaves behind. Rig builds the scene: an item under "home", a drag root
 * that holds items in flight, and a container whose drops go to "slot". MoveTo and Press each
 * change the input and then step one frame, so every call is seen by the event camera before the
 * next. A drag therefore reads as move, press, move, release.
 */
namespace Orix.Engine.Toolkit.Tests;

public class DragDropTests
{
    sealed class Rig
    {
        public readonly HeadlessPlatform platform = new(800, 600);
        public readonly UIDragDropItem item;
        public readonly UIWidget itemWidget;
        public readonly Transform home, slot, dragRoot;

        public Rig(UIDragDropItem.Restriction restriction = UIDragDropItem.Restriction.None, bool clone = false)
        {
            Engine.Reset(platform);
            // The list is static and the restriction tests end in mid-drag, so entries of an
            // earlier test could otherwise be left in it.
            UIDragDropItem.draggedItems.Clear();
            new SceneObject("events").AddComponent<UICamera>();
            var ui = new SceneObject("ui");
            ui.AddComponent<UIPanel>();
            home = UITools.AddChild(ui, "home").transform;
            dragRoot = UITools.AddChild(ui, "drag root").transform;
            dragRoot.sceneObject.AddComponent<UIDragDropRoot>();

            itemWidget = UITools.AddWidget<UIWidget>(home.sceneObject, "item");
            itemWidget.SetDimensions(80, 80);
            itemWidget.transform.localPosition = new Vector3(100, 100, 0);
            itemWidget.boxCollider = true;
            item = itemWidget.sceneObject.AddComponent<UIDragDropItem>();
            item.restriction = restriction;
            item.cloneOnDrag = clone;

            var target = UITools.AddWidget<UIWidget>(ui, "container");
            target.SetDimensions(100, 100);
            target.transform.localPosition = new Vector3(500, 100, 0);
            target.boxCollider = true;
            var container = target.sceneObject.AddComponent<UIDragDropContainer>();
            slot = UITools.AddChild(target.sceneObject, "slot").transform;
            // Drops go to this child and not to the container itself, which lets a test tell the
            // two apart by the parent's name.
            container.reparentTarget = slot;
        }

        public void MoveTo(float x, float y) { platform.mousePosition = new Vector2(x, y); Engine.Step(0.016f); }

        public void Press(bool down) { platform.SetMouseButton(0, down); Engine.Step(0.016f); }
    }

    [Theory]
    [InlineData(500f, "slot")]    // over the container: into its re-parent target
    [InlineData(300f, "home")]    // over nothing: back where it came from
    public void Dropped_item_lands_in_the_container_under_the_pointer_or_goes_home(float dropX, string expectedParent)
    {
        var rig = new Rig();
        rig.MoveTo(100, 100);
        rig.Press(true);
        rig.MoveTo(200, 100);
        // While dragged, the item hangs under the drag root and no longer under its home.
        Assert.Same(rig.dragRoot, rig.item.transform.parent);
        Assert.Contains(rig.item, UIDragDropItem.draggedItems);
        // With its own box off, the item under the pointer cannot take the hit meant for the
        // container below it.
        Assert.False(rig.itemWidget.boxCollider);
        // The container is 100 wide around x = 500 and covers 450 to 550, so 500 is over it and
        // 300 over nothing.
        rig.MoveTo(dropX, 100);
        Assert.Equal(dropX, rig.item.transform.position.x, 3);
        rig.Press(false);

        Assert.Equal(expectedParent, rig.item.transform.parent!.name);
        // Only the parent changes on a drop. Even an item that goes home stays at x = 300 and does
        // not jump back to 100.
        Assert.Equal(dropX, rig.item.transform.position.x, 3);
        Assert.Empty(UIDragDropItem.draggedItems);
        Assert.True(rig.itemWidget.boxCollider);
        Assert.False(rig.item.isDragging);
    }

    /// <summary>
    /// Horizontal refuses a purely vertical move and Vertical a purely horizontal one. PressAndHold
    /// does not lift on movement right after the press.
    /// </summary>
    [Theory]
    [InlineData(UIDragDropItem.Restriction.None, 0f, 100f, true)]
    [InlineData(UIDragDropItem.Restriction.Horizontal, 0f, 100f, false)]
    [InlineData(UIDragDropItem.Restriction.Horizontal, 100f, 100f, true)]   // exactly diagonal counts for both
    [InlineData(UIDragDropItem.Restriction.Vertical, 100f, 100f, true)]
    [InlineData(UIDragDropItem.Restriction.Vertical, 100f, 0f, false)]
    [InlineData(UIDragDropItem.Restriction.PressAndHold, 100f, 0f, false)]
    public void Restriction_decides_which_drags_lift_the_item(UIDragDropItem.Restriction restriction, float dx, float dy, bool lifts)
    {
        var rig = new Rig(restriction);
        rig.MoveTo(100, 100);
        rig.Press(true);
        rig.MoveTo(100 + dx, 100 + dy);
        Assert.Equal(lifts, rig.item.isDragging);
    }

    [Fact]
    public void Press_and_hold_lifts_after_the_delay()
    {
        var rig = new Rig(UIDragDropItem.Restriction.PressAndHold);
        rig.item.pressAndHoldDelay = 0.1f;
        rig.MoveTo(100, 100);
        rig.Press(true);
        // The press has used up one frame of 0.016 s, well short of the 0.1 s delay.
        Assert.False(rig.item.isDragging);
        // Ten frames add 0.16 s, which passes the delay without the mouse moving.
        for (int i = 0; i < 10; i++) Engine.Step(0.016f);
        Assert.True(rig.item.isDragging);
    }

    [Fact]
    public void Clone_drag_moves_a_copy_and_leaves_the_item_in_place()
    {
        var rig = new Rig(clone: true);
        rig.MoveTo(100, 100);
        rig.Press(true);
        rig.MoveTo(200, 100);
        Assert.False(rig.item.isDragging);
        Assert.Single(UIDragDropItem.draggedItems);
        // Fetched before the release, because dropping empties the list.
        var copy = UIDragDropItem.draggedItems[0];
        Assert.NotSame(rig.item, copy);
        Assert.Same(rig.dragRoot, copy.transform.parent);
        rig.MoveTo(500, 100);
        rig.Press(false);

        Assert.Empty(UIDragDropItem.draggedItems);
        // The variable still holds its reference, so this relies on the engine's == treating a
        // destroyed object as null.
        Assert.True(copy == null, "the dragged copy should be gone");
        Assert.Same(rig.home, rig.item.transform.parent);
        Assert.Equal(new Vector3(100, 100, 0), rig.item.transform.localPosition);
        Assert.Equal(1, rig.home.childCount);
        // The release is over the container, yet the copy is destroyed and not moved into the
        // slot.
        Assert.Equal(0, rig.slot.childCount);
    }
}
