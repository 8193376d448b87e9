/*
 * Checks the Lua-facing buttons of both UI systems. Canvas tests build an event system, a canvas
 * and a button through CanvasButtonOn, then move and press the headless platform's mouse and let
 * engine steps carry the events to the Lua method Ev, which logs them in seen. The toolkit test
 * builds its own object and works through the accessors alone. EventSystem.current is static, so
 * it is set during the setup and cleared in Dispose.
 */
using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Toolkit;
using CanvasButton = Orix.Engine.Canvas.Button;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>The canvas and toolkit button kinds: their events through the event systems and their accessors.</summary>
public class ButtonKindTests : SceneTestBase
{
    /// <summary>
    /// Prints a table that has an x as a rounded pair and other values through tostring. An empty
    /// string in the log therefore means a call without arguments.
    /// </summary>
    const string Record = """
        function Class:Ev(...) local p = {} for i = 1, select("#", ...) do local v = select(i, ...) p[#p + 1] = type(v) == "table" and v.x and string.format("(%.1f,%.1f)", v.x, v.y) or tostring(v) end seen[#seen + 1] = table.concat(p, " ") end
        """;

    EventSystem _events = null!;

    T CanvasButtonOn<T>(out SceneObject obj) where T : LuaButton
    {
        Run(Protocol);
        Run(Record);
        // The table must be bound for the button's calls to have a target; what the bind logs is
        // cleared at the end of the setup.
        Run("a.luaCmp.luaTable = Class.New('t')");
        _events = new SceneObject("Events").AddComponent<EventSystem>();
        EventSystem.current = _events;
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<GraphicRaycaster>();
        obj = new SceneObject("Btn");
        obj.transform.SetParent(canvasObj.transform, false);
        var rt = obj.AddComponent<RectTransform>();
        // The button is 100 by 60 and lies at the middle of the canvas, so tests press at half the
        // screen's width and height to hit it.
        rt.sizeDelta = new Vector2(100f, 60f);
        // The raycaster finds graphics, so without an image the pointer would pass through the
        // button.
        obj.AddComponent<Image>();
        var b = obj.AddComponent<T>();
        b.SetLuaCmp(_a.GetComponent<LuaCmp>());
        _lua.SetGlobal("btn", b);
        Engine.Step(0.02f);
        ClearSeen();
        return b;
    }

    void Frame() => Engine.Step(0.05f);

    void PressAt(float x, float y, int button = 0)
    {
        _platform.mousePosition = new Vector2(x, y);
        // A frame passes after the move and another after the press, so the event system sees the
        // pointer arrive before the button goes down.
        Frame();
        _platform.SetMouseButton(button, true);
        Frame();
    }

    void Release(int button = 0)
    {
        _platform.SetMouseButton(button, false);
        Frame();
    }

    [Fact]
    public void A_canvas_button_hears_press_click_double_click_and_selection()
    {
        CanvasButtonOn<LuaButtonCom>(out var obj);
        Run("btn:SetClick('Ev', 'c') btn:SetDoubleClick('Ev', 'c') btn:SetPress('Ev') btn:SetSelect('Ev')");
        // The param is shared by the slots, so clearing it leaves each event with only its own
        // value: a boolean for press and select, nothing for the clicks.
        Run("btn.param = nil");
        float cx = _platform.screenWidth / 2f, cy = _platform.screenHeight / 2f;
        for (int i = 0; i < 3; i++) { PressAt(cx, cy); Release(); }   // three quick clicks
        _events.SetSelectedObject(obj);
        _events.SetSelectedObject(null);
        // Each click logs true, false and an empty entry. The second adds another empty one for
        // the double click, the third does not, and the last pair is the object being selected and
        // deselected.
        Assert.Equal(new[] { "true", "false", "", "true", "false", "", "", "true", "false", "", "true", "false" }, Seen());
    }

    [Fact]
    public void A_disabled_canvas_button_ignores_events_but_scripts_can_still_fire_it()
    {
        var b = CanvasButtonOn<LuaButtonCom>(out var obj);
        var ui = obj.AddComponent<CanvasButton>();
        Run("btn.uiBtn = btn.sceneObject:GetCmp(Button) btn:SetClick('Ev', 1) btn.isEnabled = false");
        // Through uiBtn the flag also reaches the canvas button, which then shows and acts as not
        // interactable.
        Assert.False(ui.interactable);
        PressAt(_platform.screenWidth / 2f, _platform.screenHeight / 2f);
        Release();
        Assert.Empty(Seen());
        Run("btn:Click()");
        // Click called from a script does not look at the enabled state, unlike the pointer events
        // just before it.
        Assert.Equal(new[] { "1" }, Seen());
        Run("btn.isEnabled = true");
        Assert.True(ui.interactable && b.enabled);
    }

    [Fact]
    public void Canvas_button_colours_come_from_the_target_graphic_or_the_colour_block()
    {
        CanvasButtonOn<LuaButtonCom>(out var obj);
        var image = obj.GetComponent<Image>()!;
        Run("btn.color = Color.New(0, 1, 0, 1)");                     // no button: the graphic beside it
        Assert.Equal(new Color(0f, 1f, 0f, 1f), image.color);
        var ui = obj.AddComponent<CanvasButton>();
        // Without a target graphic there is nothing to tint directly, so the colour has to go into
        // the button's colour block.
        ui.targetGraphic = null;
        Run("btn.uiBtn = btn.sceneObject:GetCmp(Button) btn.color = Color.New(0, 0, 1, 1)");
        Assert.Equal(new Color(0f, 0f, 1f, 1f), ui.colors.normalColor);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), image.color);         // only the block changed
        Assert.Equal(1.0, Eval("btn.color.b"));
        Run("btn.uiBtn = btn.sceneObject:GetCmp(Image)");          // the wrong kind is ignored
        // The refused image leaves the earlier button in place instead of clearing the property.
        Assert.Equal(true, Eval("btn.uiBtn ~= nil"));
        Assert.Contains("the event [BeginDrag] not support for LuaButtonCom", ErrorOf("btn:SetBeginDrag('Ev')"));
    }

    [Fact]
    public void Left_drags_arrive_in_the_buttons_local_space_and_other_buttons_drag_nothing()
    {
        var b = CanvasButtonOn<LuaButtonDrag>(out var obj);
        Run("btn:SetBeginDrag('Ev') btn:SetDrag('Ev') btn:SetEndDrag('Ev', 'end')");   // one param for all slots
        float cx = _platform.screenWidth / 2f, cy = _platform.screenHeight / 2f;
        PressAt(cx, cy, 1);
        _platform.mousePosition = new Vector2(cx + 40f, cy);
        Frame(); Frame();
        Release(1);
        Assert.Empty(Seen());                                          // a right-button drag
        PressAt(cx, cy);
        _platform.mousePosition = new Vector2(cx + 40f, cy + 20f);
        Frame();
        Release();
        // The param given last, to SetEndDrag, shows up in all three events. Only the drag in
        // between also carries a movement, and with no press camera 40 by 20 pixels stay 40 by 20
        // local units.
        Assert.Equal(new[] { "end", "(40.0,20.0) end", "end" }, Seen());
        Assert.Contains("the event [Click] not support for LuaButtonDrag", ErrorOf("btn:SetClick('Ev')"));

        // through a press camera: a camera two pixels per unit, the button scaled by 2
        var camObj = new SceneObject("Cam");
        camObj.transform.position = new Vector3(500f, 300f, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = true;
        // The orthographic size is half the visible height, so a quarter of the screen height
        // shows half as many units as there are pixels: two pixels to a unit.
        cam.orthographicSize = _platform.screenHeight / 4f;
        obj.transform.localScale = new Vector3(2f, 2f, 1f);
        ClearSeen();
        // The event is built by hand and given straight to OnDrag, because the camera has to come
        // from the press raycast.
        var e = new PointerEventData(_events)
        {
            button = PointerEventData.InputButton.Left,
            position = new Vector2(cx, cy),
            delta = new Vector2(40f, -20f),
            pointerPressRaycast = new RaycastResult { camera = cam },
        };
        b.OnDrag(e);
        // The delta of (40,-20) pixels becomes (20,-10) world units at two pixels per unit, then
        // (10,-5) in the space of a button scaled by 2.
        Assert.Equal(new[] { "(10.0,-5.0) end" }, Seen());
    }

    [Fact]
    public void A_toolkit_button_falls_back_to_its_colliders_and_finds_its_label_on_an_inactive_child()
    {
        Run(Protocol);
        var o = new SceneObject("T");
        var hidden = Child(o, "Hidden");
        hidden.SetActive(false);
        var label = UITools.AddWidget<UILabel>(hidden, "Lbl");
        var collider = o.AddComponent<BoxCollider2D>();
        var b = o.AddComponent<TkitLuaButton>();
        _lua.SetGlobal("btn", b);
        // The label lies under a switched-off child, so the search has to include inactive
        // objects.
        Assert.Equal(false, Eval("btn.label == nil"));
        Run("btn.text = 'Go' btn.textColor = Color.New(1, 0, 0, 1)");
        Assert.Equal(("Go", new Color(1f, 0f, 0f, 1f)), (label.text, label.color));
        Run("btn.isEnabled = false");
        // With no UIButton assigned, switching off acts on the collider and on the component
        // itself.
        Assert.False(collider.enabled || b.enabled);
        // Turned on by hand so that a second write of false would show if it did any work.
        collider.enabled = true;
        Run("btn.isEnabled = false");                                   // same value: nothing
        Assert.True(collider.enabled);
        Assert.Null(Eval("btn.color"));                                 // no button-colour component, no widget
        var plain = o.AddComponent<UIButtonColor>();
        Run("btn.uiBtn = btn.sceneObject:GetCmp(UIButtonColor)");    // not the clickable kind: ignored
        Assert.Null(Eval("btn.uiBtn"));
        var w = o.AddComponent<UIWidget>();
        var button = o.AddComponent<UIButton>();
        Run("btn.uiBtn = btn.sceneObject:GetCmp(UIButton) btn.color = Color.New(0, 0, 1, 1)");
        Assert.Equal(new Color(0f, 0f, 1f, 1f), button.defaultColor);
        // Setting the colour changes both the button's resting colour and the widget that is drawn
        // now.
        Assert.Equal(new Color(0f, 0f, 1f, 1f), w.color);
        Run("btn.isEnabled = true");
        Assert.True(button.isEnabled && b.enabled);
        Assert.Contains("the event [BeginDrag] not support for TkitLuaButton", ErrorOf("btn:SetBeginDrag('x')"));
        _ = plain;
    }

    public override void Dispose()
    {
        // Cleared before the base tears down, so that no later test finds an event system
        // belonging to this one.
        EventSystem.current = null;
        base.Dispose();
    }
}
