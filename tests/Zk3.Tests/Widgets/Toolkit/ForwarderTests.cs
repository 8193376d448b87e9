/*
 * Checks which callback a MouseEventForward picks for each input message, and how NUIPopupListAnim
 * runs its tweens as a popup list opens and closes. The forwarder tests start from Forward, which
 * registers plain and tagged callbacks that write to one list, so the list shows both the choice
 * and the order. Messages go through SendMessage on the scene object, as text names with an
 * optional argument. The popup test works on its own widget and needs frames between a change of
 * the list and the check.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;
using static Pelnor.Zk3.Tests.Widgets.Toolkit.TkitFixture;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>The input forwarder's callback choice, and the popup list animation.</summary>
[Collection(AppCollection.Name)]
public class ForwarderTests
{
    /// <summary>
    /// Set up by the field initialiser, so each test gets a reset engine and its own panel before
    /// its body runs.
    /// </summary>
    readonly UIPanel _panel = TkitFixture.Reset();

    (MouseEventForward f, List<string> got) Forward()
    {
        var got = new List<string>();
        var f = Add<UIWidget>(_panel).sceneObject.AddComponent<MouseEventForward>();
        f.SetClick(() => got.Add("click"));
        // All tagged setters write the same Param. The last one, SetSelect with "s", wins, so this
        // callback later reports "s" and not "p".
        f.SetClick(m => got.Add("clickTag " + m.Param), "p");
        f.SetDoubleClick(() => got.Add("double"));
        f.SetPress(p => got.Add("press " + p));
        f.SetPress((m, p) => got.Add("pressTag " + p), "q");
        f.SetSelect((m, s) => got.Add("selectTag " + s + " " + m.Param), "s");
        f.SetTooltip(t => got.Add("tip " + t));
        f.SetDrag(d => got.Add("drag " + d.x));
        f.SetScroll(s => got.Add("scroll " + s));
        return (f, got);
    }

    [Fact]
    public void Each_message_calls_one_callback_in_the_order_of_choice()
    {
        var (f, got) = Forward();
        foreach (var (msg, arg) in new (string, object?)[] { ("OnClick", null), ("OnDoubleClick", null), ("OnPress", true), ("OnSelect", false), ("OnTooltip", true), ("OnDrag", new Vector2(3, 0)), ("OnScroll", 0.5f) })
            f.sceneObject.SendMessage(msg, arg);
        // The tagged click wins over the plain one; the plain press over the tagged one; select has only its tagged form.
        Assert.Equal(new[] { "clickTag s", "double", "press True", "selectTag False s", "tip True", "drag 3", "scroll 0.5" }, got);
    }

    [Fact]
    public void A_disabled_forwarder_still_clicks_but_nothing_else_and_ClearEvent_takes_only_the_clicks()
    {
        // Disabling holds back the press but not the click, so the list contains the click alone.
        var (f, got) = Forward();
        f.enabled = false;
        f.sceneObject.SendMessage("OnPress", true);
        f.sceneObject.SendMessage("OnClick");
        Assert.Equal(new[] { "clickTag s" }, got);
        f.enabled = true;
        // Drops the plain click as well as the tagged one, together with Param. The double click
        // and press callbacks survive, as the messages below show.
        f.ClearEvent();
        Assert.Null(f.Param);
        got.Clear();
        f.sceneObject.SendMessage("OnClick");
        f.sceneObject.SendMessage("OnDoubleClick");
        f.sceneObject.SendMessage("OnPress", false);
        Assert.Equal(new[] { "double", "press False" }, got);
    }

    [Fact]
    public void The_popup_animation_plays_forward_on_open_and_back_on_close_once_per_change()
    {
        var w = Add<UIWidget>(_panel);
        var list = w.sceneObject.AddComponent<UIPopupList>();
        list.AddItem("a");
        var tw = TweenAlpha.Begin(w.sceneObject, 0.1f, 0f);
        // Switched off first, so that finding it enabled after the list opens proves that the
        // animation started it.
        tw.enabled = false;
        var anim = w.sceneObject.AddComponent<NUIPopupListAnim>();
        // The null entry checks that an empty slot in the array is tolerated.
        anim.tweeners = new UITweener?[] { tw, null };
        Frames();
        Assert.False(anim.isOpen);
        list.Show();
        Frames();
        Assert.True(anim.isOpen);
        Assert.True(tw.enabled);
        Assert.Equal(1, tw.direction);
        Frames(10);
        list.Close();
        Frames();
        Assert.False(anim.isOpen);
        // The same tween is reused for closing: its direction turns from 1 to -1.
        Assert.Equal(-1, tw.direction);
    }
}
