/*
 * Tests picking up, carrying and dropping OurDrag items, mostly through real mouse input that
 * UICamera turns into events. The constructor builds an 800 x 600 screen with a "home" parent and
 * a container whose drops go to "slot", and AddItem puts items into it. Drag leaves the button
 * down so that a test can look at the lifted state, and Press(false) then makes the drop. Other
 * tests send the messages themselves, call StartDragging and StopDragging, or work from Lua. The
 * static list OurDrag.draggedItems tells whether an item is lifted.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.GameScripts;

/// <summary>The game's drag item driven through the toolkit's event camera with the headless mouse.</summary>
public sealed class OurDragTests : AppTestBase
{
    readonly SceneObject _ui;
    readonly Transform _home, _slot;
    readonly SceneObject _container;

    /// <summary>
    /// The list of dragged items is static, so it is cleared before each test. No Camera is made,
    /// and scene positions and mouse pixels are used as the same numbers: an item at (100, 100) is
    /// picked up with the mouse at (100, 100).
    /// </summary>
    public OurDragTests()
    {
        _platform.screenWidth = 800;
        _platform.screenHeight = 600;
        OurDrag.draggedItems.Clear();
        new SceneObject("events").AddComponent<UICamera>();
        _ui = new SceneObject("ui");
        _ui.AddComponent<UIPanel>();
        _home = UITools.AddChild(_ui, "home").transform;

        var target = UITools.AddWidget<UIWidget>(_ui, "container");
        target.SetDimensions(100, 100);
        // Centred at x 500 and 100 wide, so that drops at 300 or 600 miss it.
        target.transform.localPosition = new Vector3(500, 100, 0);
        target.boxCollider = true;
        _container = target.sceneObject;
        _slot = UITools.AddChild(_container, "slot").transform;
        _container.AddComponent<UIDragDropContainer>().reparentTarget = _slot;
    }

    OurDrag AddItem(Transform parent, string name, float x, float y = 100f)
    {
        var go = UITools.AddChild(parent.sceneObject, name);
        // Depth 3 is the value the tests count from: a lifted item shows 53, which is 50 more, and
        // must come back to 3.
        go.AddComponent<UIPanel>().depth = 3;
        go.AddComponent<UIWidget>().SetDimensions(80, 80);
        go.AddComponent<BoxCollider>().size = new Vector3(80, 80, 1);
        go.transform.localPosition = new Vector3(x, y, 0);
        return go.AddComponent<OurDrag>();
    }

    /// <summary>
    /// With this object in the scene, a lifted item moves under it for the time of the drag.
    /// Without it, the item stays under its old parent.
    /// </summary>
    Transform AddDragRoot()
    {
        var root = UITools.AddChild(_ui, "drag root");
        root.AddComponent<UIDragDropRoot>();
        return root.transform;
    }

    /// <summary>
    /// The move and the button change each get a frame of their own, so that the event camera sees
    /// them one after the other, as it would with a real mouse.
    /// </summary>
    void MoveTo(float x, float y) { _platform.mousePosition = new Vector2(x, y); Frame(); }

    void Press(bool down) { _platform.SetMouseButton(0, down); Frame(); }

    /// <summary>
    /// Goes to the target in two moves, for example 100, 300, 500, so the item is first lifted and
    /// then carried. The button is still down on return, and the caller has to release it.
    /// </summary>
    void Drag(float fromX, float toX, float y = 100f)
    {
        MoveTo(fromX, y);
        Press(true);
        MoveTo((fromX + toX) / 2f, y);
        MoveTo(toX, y);
    }

    static bool Dragging(OurDrag d) => OurDrag.draggedItems.Contains(d);

    [Theory]
    [InlineData(500f, false, "slot")]   // on the container: into its re-parent target
    [InlineData(300f, false, "home")]   // on nothing: back under the old parent
    [InlineData(300f, true, "home")]
    public void A_drop_lands_in_the_container_or_goes_home_at_scale_one(float dropX, bool withRoot, string parent)
    {
        var dragRoot = withRoot ? AddDragRoot() : null;
        var item = AddItem(_home, "item", 100);
        var panel = item.GetComponent<UIPanel>()!;
        var collider = item.GetComponent<BoxCollider>()!;
        item.transform.localScale = new Vector3(2, 2, 2);
        Drag(100, dropX);

        Assert.True(Dragging(item));
        Assert.Equal(53, panel.depth);
        // The collider is off while the item is carried, so the pointer can hit the container
        // beneath it.
        Assert.False(collider.enabled);
        Assert.Same(withRoot ? dragRoot : _home, item.transform.parent);
        // Despite its name, endPos holds the place where the drag began, not where the item is put
        // down.
        Assert.Equal(new Vector3(100, 100, 0), item.endPos);
        Assert.Equal(dropX, item.transform.position.x, 3);
        Press(false);

        Assert.False(Dragging(item));
        Assert.Equal(parent, item.transform.parent!.name);
        // The drop changes the parent but keeps the place in the world, so an item that goes home
        // stays where it was released and does not jump back to 100.
        Assert.Equal(dropX, item.transform.position.x, 3);
        Assert.Equal(3, panel.depth);
        Assert.True(collider.enabled);
        // The item started at scale 2, so a scale of one is the work of the drop and not just the
        // old value kept.
        if (parent == "home") Assert.Equal(Vector3.one, item.transform.localScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_grid_or_table_closes_up_when_an_item_leaves_and_lays_it_out_again_when_it_comes_home(bool table)
    {
        AddDragRoot();
        var row = UITools.AddChild(_ui, "row").transform;
        row.localPosition = new Vector3(100, 100, 0);
        UILayoutGroup layout;
        if (table) { var t = row.sceneObject.AddComponent<UITable>(); t.columns = 4; layout = t; }
        else { var g = row.sceneObject.AddComponent<UIGrid>(); g.cellWidth = 100; layout = g; }
        var a = AddItem(row, "a", 0, 0);
        // Both items start at zero, and the frame below lets the layout place them. Their places
        // are read back and not calculated, because the grid and the table space items
        // differently.
        var b = AddItem(row, "b", 0, 0);
        Frame();
        float ax = a.transform.position.x, bx = b.transform.position.x;
        Assert.True(bx > ax + 50f, "the layout puts b after a");

        // x 600 is clear of the container, so this drop goes home.
        Drag(ax, 600);
        Frame();
        Assert.True(Dragging(a));
        Assert.Equal(ax, b.transform.position.x, 3);   // b closed up into a's place

        Press(false);
        Frame();
        // Back as the last child, laid out in the last place rather than where it was put down.
        Assert.Same(row, a.transform.parent);
        Assert.Equal(bx, a.transform.position.x, 3);
        Assert.Equal(ax, b.transform.position.x, 3);
        // No request for a new layout may be left waiting after the drop.
        Assert.False(layout.repositionNow);
    }

    [Fact]
    public void A_drop_on_a_container_with_change_of_place_swaps_the_two_and_keeps_the_parent()
    {
        var a = AddItem(_home, "a", 100);
        var b = AddItem(_home, "b", 200);
        var c = AddItem(_home, "c", 300);
        // c is a drag item and a container at once, with no re-parent target. Dropping a on it
        // exchanges their places among the children, so a, b, c becomes c, b, a and b stays in the
        // middle.
        c.sceneObject.AddComponent<UIDragDropContainer>();
        a.isChangePos = true;
        Drag(100, 300);
        Press(false);

        Assert.Same(_home, a.transform.parent);
        Assert.Equal(new[] { "c", "b", "a" }, Enumerable.Range(0, _home.childCount).Select(i => _home.GetChild(i).name));
        Assert.Equal(Vector3.one, a.transform.localScale);
        Assert.Empty(OurDrag.draggedItems);
        Assert.Same(_home, b.transform.parent);
    }

    [Fact]
    public void With_a_drag_root_a_change_of_place_leaves_the_item_under_the_root()
    {
        var root = AddDragRoot();
        var item = AddItem(_home, "item", 100);
        item.isChangePos = true;
        Drag(100, 500);
        Press(false);

        Assert.Same(root, item.transform.parent);
        // The container began as the second child of the UI, after "home". It takes over the
        // item's index, which is 0, while the item does not change parent in return.
        Assert.Equal(0, _container.transform.GetSiblingIndex());
        Assert.Equal(0, _slot.childCount);
    }

    /// <summary>
    /// The drag has to go at least as far along the allowed axis as across it, whatever its sign:
    /// (-60, 20) lifts a horizontal item because 60 is more than 20, and (0, 60) does not.
    /// </summary>
    [Theory]
    [InlineData(OurDrag.Restriction.None, 0f, 60f, true)]
    [InlineData(OurDrag.Restriction.Horizontal, 0f, 60f, false)]
    [InlineData(OurDrag.Restriction.Horizontal, 60f, 60f, true)]   // exactly diagonal starts both ways
    [InlineData(OurDrag.Restriction.Vertical, 60f, 60f, true)]
    [InlineData(OurDrag.Restriction.Vertical, 60f, 0f, false)]
    [InlineData(OurDrag.Restriction.Horizontal, -60f, 20f, true)]
    [InlineData(OurDrag.Restriction.PressAndHold, 60f, 0f, false)]
    public void The_restriction_decides_which_drags_lift_the_item(OurDrag.Restriction restriction, float dx, float dy, bool lifts)
    {
        var item = AddItem(_home, "item", 100);
        item.restriction = restriction;
        // Far longer than the few frames of this test, so the hold itself can never lift the item
        // and only the movement is judged.
        item.pressAndHoldDelay = 10f;
        MoveTo(100, 100);
        Press(true);
        MoveTo(100 + dx, 100 + dy);
        Assert.Equal(lifts, Dragging(item));
    }

    [Theory]
    [InlineData(-2)]
    [InlineData(-3)]
    public void A_press_of_the_secondary_or_middle_button_never_starts_a_drag(int touchId)
    {
        var item = AddItem(_home, "item", 100);
        // The current touch is set up by hand because the messages are sent without the event
        // camera. The movement of 50 makes it look like a proper drag, which leaves the button as
        // the reason for refusing it.
        UICamera.currentTouchID = touchId;
        var touch = UICamera.currentTouch = UICamera.GetTouch(touchId);
        touch.totalDelta = new Vector2(50, 0);
        item.sceneObject.SendMessage("OnPress", true);
        item.sceneObject.SendMessage("OnDragStart", null);
        Assert.False(Dragging(item));
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.2f, true)]
    public void Press_and_hold_lifts_only_after_the_delay_and_grows_the_item(float held, bool lifts)
    {
        var item = AddItem(_home, "item", 100);
        item.restriction = OurDrag.Restriction.PressAndHold;
        MoveTo(100, 100);
        Press(true);
        Engine.Step(held);
        // No frame is run after this, so the release has not been noticed yet and the checks below
        // still see the held state.
        _platform.SetMouseButton(0, false);
        Assert.Equal(lifts, Dragging(item));
        Assert.Equal(lifts ? 1.1f : 1f, item.transform.localScale.x, 4);
        Frame();
        Frame();
        // Released without moving: the lifted item is put down where it is.
        Assert.False(Dragging(item));
        Assert.Same(_home, item.transform.parent);
    }

    [Fact]
    public void A_clone_drag_moves_a_copy_that_goes_away_on_the_drop()
    {
        var root = AddDragRoot();
        var item = AddItem(_home, "item", 100);
        item.cloneOnDrag = true;
        Drag(100, 500);

        var copy = Assert.Single(OurDrag.draggedItems);
        Assert.NotSame(item, copy);
        Assert.Same(root, copy.transform.parent);
        Assert.Equal(53, copy.GetComponent<UIPanel>()!.depth);
        Assert.Equal(500, copy.transform.position.x, 3);
        Press(false);
        Frame();

        Assert.Empty(OurDrag.draggedItems);
        Assert.True(copy == null, "the dragged copy is destroyed");
        Assert.Same(_home, item.transform.parent);
        Assert.Equal(new Vector3(100, 100, 0), item.transform.localPosition);
        Assert.Equal(3, item.GetComponent<UIPanel>()!.depth);
        Assert.Equal(1, _home.childCount);
        // The copy was released over the container, yet the slot stays empty, because the copy is
        // destroyed and not handed over.
        Assert.Equal(0, _slot.childCount);
    }

    [Fact]
    public void The_drag_scroll_view_and_button_are_off_during_the_drag_and_back_after()
    {
        var item = AddItem(_home, "item", 100);
        var dsv = item.sceneObject.AddComponent<UIDragScrollView>();
        var button = item.sceneObject.AddComponent<UIButton>();
        Drag(100, 300);
        Assert.False(dsv.enabled);
        Assert.False(button.isEnabled);
        Press(false);

        Assert.True(button.isEnabled);
        Assert.False(dsv.enabled);   // switched back on by a delayed call, once the drop has settled
        Frame();
        Assert.True(dsv.enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabling_the_item_or_losing_focus_mid_drag_puts_it_back(bool byFocus)
    {
        var item = AddItem(_home, "item", 100);
        Drag(100, 300);
        Assert.True(Dragging(item));
        // A loss of focus is only noticed in the next frame, while disabling works at once. The
        // mouse button is still down in both cases.
        if (byFocus) { _platform.isFocused = false; Frame(); }
        else item.enabled = false;

        Assert.False(Dragging(item));
        Assert.Same(_home, item.transform.parent);
        Assert.Equal(3, item.GetComponent<UIPanel>()!.depth);
    }

    [Fact]
    public void A_script_start_and_stop_lift_and_drop_without_any_touch()
    {
        var root = AddDragRoot();
        var item = AddItem(_home, "item", 100);
        // Start and stop are both called twice to show that a repeat does nothing. A second lift
        // would otherwise raise the depth again, from 53 to 103.
        item.StartDragging();
        item.StartDragging();
        Assert.Same(root, item.transform.parent);
        Assert.Equal(53, item.GetComponent<UIPanel>()!.depth);
        item.StopDragging(_slot.sceneObject);
        item.StopDragging(_slot.sceneObject);

        Assert.Same(_slot, item.transform.parent);
        Assert.Equal(3, item.GetComponent<UIPanel>()!.depth);
        Assert.Empty(OurDrag.draggedItems);
    }

    [Fact]
    public void An_item_that_is_not_interactable_ignores_presses_and_starts()
    {
        var item = AddItem(_home, "item", 100);
        item.interactable = false;
        Drag(100, 300);
        item.StartDragging();
        Assert.False(Dragging(item));
        Assert.Equal(100, item.transform.position.x, 3);
    }

    [Fact]
    public void The_movement_in_pixels_is_turned_into_design_units_by_the_ui_root()
    {
        var root = _ui.AddComponent<UIRoot>();
        root.manualHeight = 1200;   // two design units per pixel of the 600-pixel screen; the root shows them at half size
        var item = AddItem(_home, "item", 100);
        Frame();
        // 100 units at half size are 50 pixels, counted from the middle of the screen at (400,
        // 300). The item is therefore at (450, 350), where the mouse picks it up.
        Assert.Equal(450f, item.transform.position.x, 3);
        MoveTo(450, 350);
        Press(true);
        MoveTo(500, 350);
        MoveTo(550, 350);

        Assert.True(Dragging(item));
        // 100 pixels of mouse travel are 200 units, so x goes from 100 to 300. Without the
        // conversion the item would cover only half the way and fall behind the pointer.
        Assert.Equal(300f, item.transform.localPosition.x, 3);
        Assert.Equal(550f, item.transform.position.x, 3);
    }

    [Fact]
    public void A_script_adds_the_item_by_name_sets_it_up_and_watches_the_dragged_items()
    {
        using var lua = new LuaState();
        LuaBindCustom.Bind(lua);
        LuaBinder.Bind(lua);
        LuaDelegateFactory.Init();
        lua.Start();
        LuaValueTypeExtend.Register(lua);
        var item = AddItem(_home, "item", 100);
        // Takes the component off at once, so that the script adds the only OurDrag on the object.
        EngineObject.DestroyImmediate(item);
        // drag is a global on purpose, because the later chunks use it, while obj ends with this
        // chunk.
        lua.DoString("""
            local obj = SceneObject.Find("item")
            drag = obj:AddCmp("OurDrag")
            drag.cloneOnDrag = true
            drag.restriction = OurDrag.Restriction.Horizontal
            """);
        Drag(100, 300);
        // The list is the C# one and so is indexed from 0. With cloning on, its entry is the copy
        // and not drag, and with no drag root both share a parent.
        var during = lua.DoString("""
            local list = OurDrag.draggedItems
            local copy = list[0]
            return list.Count, copy == drag, copy.cloneOnDrag, copy.endPos.x, copy.transform.parent == drag.transform.parent
            """);
        Press(false);
        Frame();
        var after = lua.DoString("return OurDrag.draggedItems.Count, drag.transform.localPosition.x");

        // Lua numbers come back as doubles, hence 1.0 and 100.0 where the C# side has an int and a
        // float.
        Assert.Equal(new object?[] { 1.0, false, true, 100.0, true }, during);
        Assert.Equal(new object?[] { 0.0, 100.0 }, after);
    }
}
