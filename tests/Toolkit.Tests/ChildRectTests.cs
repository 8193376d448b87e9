/*
 * Builds a small tree of widgets on a headless engine and checks that a rect's child list and
 * parentRect follow enabling, disabling and destroying, with no frame stepped in between.
 */
namespace Orix.Engine.Toolkit.Tests;

public class ChildRectTests
{
    [Fact]
    public void Enabled_widgets_join_the_child_list_of_the_nearest_rect_above_and_leave_it_when_disabled()
    {
        Engine.Reset(new HeadlessPlatform());
        var panel = new SceneObject("panel").AddComponent<UIPanel>();
        var a = UITools.AddWidget<UITexture>(panel.sceneObject, "a");
        var plain = UITools.AddChild(a.sceneObject, "plain");
        var b = UITools.AddWidget<UITexture>(plain, "b");     // below a plain object: still a's
        var c = UITools.AddWidget<UITexture>(a.sceneObject, "c");
        Assert.Equal(new UIRect[] { b, c }, a.children);
        Assert.Same(a, b.parentRect);
        Assert.Contains(a, panel.children);

        b.enabled = false;
        Assert.Equal(new UIRect[] { c }, a.children);
        Assert.Null(b.parentRect);
        b.enabled = true;
        // Enabling again appends, so b now follows c instead of taking back its first place.
        Assert.Equal(new UIRect[] { c, b }, a.children);
        // DestroyImmediate has to update the list at once, because no engine step follows.
        EngineObject.DestroyImmediate(c.sceneObject);
        Assert.Equal(new UIRect[] { b }, a.children);
    }
}
