/*
 * Places a widget or a plain object at a known point and asks UICamera.Raycast what a pointer
 * there would press. The cases combine the widget's own box with 2D and 3D colliders, enabled or
 * disabled. Widget resets the engine and sets up the event camera and the panel, so it has to run
 * before anything else is created.
 */
namespace Orix.Engine.Toolkit.Tests;

/// <summary>Engine colliders as press targets of the event camera (no camera here: screen pixels are world units).</summary>
public class ColliderPressTests
{
    static UIWidget Widget(string name, bool box)
    {
        Engine.Reset(new HeadlessPlatform(400, 300));
        new SceneObject("events").AddComponent<UICamera>();
        var panel = new SceneObject("panel");
        panel.AddComponent<UIPanel>();
        var w = UITools.AddWidget<UIWidget>(panel, name);
        w.width = 50;
        w.height = 50;
        w.boxCollider = box;
        w.transform.position = new Vector3(100f, 100f, 0f);
        return w;
    }

    [Theory]
    [InlineData("none", true, true, true)]       // the widget's own box
    [InlineData("none", false, true, false)]
    [InlineData("3d", false, true, true)]        // the collider stands in for a missing box
    [InlineData("3d-off", true, true, false)]    // a disabled collider turns the press off even with a box
    [InlineData("2d", false, true, true)]
    [InlineData("2d-off", true, true, false)]
    [InlineData("3d", false, false, false)]      // outside the collider
    public void A_widget_is_pressed_where_its_enabled_collider_or_else_its_own_box_is(string collider, bool box, bool inside, bool hit)
    {
        // For "none" neither branch below runs, and the box flag alone decides the hit.
        var w = Widget("w", box);
        if (collider.StartsWith("3d"))
        {
            var c = w.sceneObject.AddComponent<BoxCollider>();
            c.size = new Vector3(50f, 50f, 1f);
            c.enabled = !collider.EndsWith("-off");
        }
        else if (collider.StartsWith("2d"))
        {
            var c = w.sceneObject.AddComponent<BoxCollider2D>();
            c.size = new Vector2(50f, 50f);
            c.enabled = !collider.EndsWith("-off");
        }
        // A collider 50 wide centred on x = 100 reaches from 75 to 125, so 110 lies inside and 140
        // outside.
        var at = inside ? new Vector2(110f, 95f) : new Vector2(140f, 100f);
        Assert.Equal(hit ? w.sceneObject : null, UICamera.Raycast(at));
    }

    [Fact]
    public void Objects_that_are_not_widgets_are_pressed_through_their_colliders()
    {
        // Called for the engine, camera and panel it sets up; its widget has no box and sits far
        // from the points tested.
        Widget("w", false);
        var drag = new SceneObject("drag");
        drag.transform.position = new Vector3(300f, 200f, 0f);
        var c = drag.AddComponent<BoxCollider2D>();
        c.size = new Vector2(40f, 40f);
        // The 40 x 40 collider around (300, 200) covers 280 to 320 by 180 to 220, which includes
        // (310, 190).
        Assert.Same(drag, UICamera.Raycast(new Vector2(310f, 190f)));
        Assert.Equal(new Vector3(310f, 190f, 0f), UICamera.lastHit);
        c.enabled = false;
        Assert.True(UICamera.Raycast(new Vector2(310f, 190f)) == null);

        var box = drag.AddComponent<BoxCollider>();
        box.size = new Vector3(40f, 40f, 40f);
        // The disabled 2D collider is still attached, yet it does not keep the enabled 3D one from
        // being hit.
        Assert.Same(drag, UICamera.Raycast(new Vector2(310f, 190f)));
    }
}
