/*
 * Checks the tween that fades, hides and moves list items, on a headless engine that each test
 * resets first. A test calls the static Active or Position, lets Frames step the engine, then
 * reads alpha, activeSelf or the local position. The tween component is fetched only after such a
 * call, because an animated call is what adds it.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

[Collection(AppCollection.Name)]
public class NUIWrapItemTweenTests
{
    public NUIWrapItemTweenTests() => Engine.Reset(new HeadlessPlatform(800, 600) { advanceClockWithSteps = true });

    static void Frames(int n)
    {
        // Steps are 0.02 s, so 5 frames cover 0.1 s, the middle of a fade, and 20 more reach 0.5 s
        // in all.
        for (int i = 0; i < n; i++) Engine.Step(0.02f);
    }

    [Fact]
    public void An_item_whose_widget_sits_on_a_child_fades_through_it_and_ends_hidden()
    {
        var root = new SceneObject("Root");
        root.AddComponent<UIPanel>();
        var item = UITools.AddChild(root, "Item");
        var w = UITools.AddWidget<UIWidget>(item, "Face");
        // With no rect on the item itself, the fade has to reach the widget on its child.
        Assert.Null(item.GetComponent<UIRect>());
        NUIWrapItemTween.Active(item, false, true);
        var tween = item.GetComponent<NUIWrapItemTween>()!;
        Frames(5);
        Assert.InRange(w.alpha, 0.01f, 0.99f);
        Frames(20);
        Assert.Equal(0f, w.alpha);
        Assert.False(item.activeSelf);
        NUIWrapItemTween.Active(item, true, true);
        Assert.True(item.activeSelf);
        Frames(20);
        Assert.Equal(1f, w.alpha);
        Assert.True(tween.isActive);
    }

    [Fact]
    public void Without_carriers_alpha_reads_one_and_a_fade_out_still_deactivates()
    {
        var item = new SceneObject("Bare");
        NUIWrapItemTween.Active(item, false, true);
        var t = item.GetComponent<NUIWrapItemTween>()!;
        t.alpha = 0.3f;
        Assert.Equal(1f, t.alpha);
        Frames(30);
        Assert.False(item.activeSelf);
    }

    [Fact]
    public void Placing_without_animation_sets_the_local_position_and_adds_nothing_while_a_slide_springs_there()
    {
        var item = new SceneObject("Plain");
        NUIWrapItemTween.Position(item, new Vector3(10, 20, 30), false);
        Assert.Equal(new Vector3(10, 20, 30), item.transform.localPosition);
        Assert.Null(item.GetComponent<NUIWrapItemTween>());
        NUIWrapItemTween.Position(item, new Vector3(110, 20, 30), true);
        // Three steps must leave x strictly between the start, 10, and the target, 110.
        Frames(3);
        float x = item.transform.localPosition.x;
        Assert.InRange(x, 10.5f, 109.5f);
        Frames(200);
        Assert.Equal(new Vector3(110, 20, 30), item.transform.localPosition);
        Assert.False(item.GetComponent<NUIWrapItemTween>()!.enabled);
    }
}
