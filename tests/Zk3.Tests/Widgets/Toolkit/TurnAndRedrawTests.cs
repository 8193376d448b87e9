using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;
using static Pelnor.Zk3.Tests.Widgets.Toolkit.TkitFixture;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>The card-flip sprite swap and the every-frame redraw for animated widgets.</summary>
[Collection(AppCollection.Name)]
public class TurnAndRedrawTests
{
    readonly UIPanel _panel = TkitFixture.Reset();

    UISprite Card(float turnY)
    {
        var s = Add<UISprite>(_panel);
        s.atlas = Atlas(64, 64, Spr("back", 0, 0, 16, 16), Spr("face", 16, 0, 16, 16));
        s.spriteName = "back";
        s.transform.localEulerAngles = new Vector3(0, turnY, 0);
        return s;
    }

    // life time, turn angle y, frames of 0.1 s, whether the face shows by then
    public static TheoryData<float, float, int, bool> TurnCases => new()
    {
        { 0f, 180f, 1, true },     // no life left: swaps at once whatever the angle
        { 1f, 45f, 1, true },      // already facing the viewer
        { 1f, 180f, 5, false },    // turned away and life left: waits
        { 1f, 180f, 12, true },    // life used up: swaps turned away or not
        { 1f, 90f, 1, true },      // exactly edge-on counts as facing
    };

    [Theory, MemberData(nameof(TurnCases))]
    public void A_turn_swaps_the_sprite_once_it_faces_the_viewer_or_its_life_is_used_up(float life, float turnY, int frames, bool face)
    {
        var card = Card(turnY);
        var turn = TurnSprite.Begin(card, "face", life)!;
        Frames(frames, 0.1f);
        Assert.Equal(face ? "face" : "back", card.spriteName);
        Assert.Equal(face, turn == null);      // it removes itself once it has set the name
    }

    [Fact]
    public void A_turn_destroyed_early_still_sets_the_name_and_without_a_name_keeps_the_current_one()
    {
        var card = Card(180f);
        var turn = TurnSprite.Begin(card, "face", 5f)!;
        Frames(2, 0.1f);
        Assert.Equal("back", card.spriteName);
        EngineObject.DestroyImmediate(turn);
        Assert.Equal("face", card.spriteName);

        var other = Card(0f);
        Assert.Null(TurnSprite.Begin(null, "face", 1f));
        TurnSprite.Begin(other, null, 0f);
        Frames(1, 0.1f);
        Assert.Equal("back", other.spriteName);
    }

    [Fact]
    public void The_redraw_helper_refills_its_widget_every_frame_and_does_nothing_without_one()
    {
        var still = Add<UISprite>(_panel);
        var animated = Add<UISprite>(_panel);
        foreach (var s in new[] { still, animated })
        {
            s.atlas = Atlas(64, 64, Spr("a", 0, 0, 16, 16));
            s.spriteName = "a";
        }
        animated.sceneObject.AddComponent<TkitAnimationChange>();
        new SceneObject("bare").AddComponent<TkitAnimationChange>();
        Frames(2);
        int stillFills = 0, animatedFills = 0;
        still.onPostFill = (_, _, _, _, _) => stillFills++;
        animated.onPostFill = (_, _, _, _, _) => animatedFills++;
        Frames(5);
        Assert.Equal(0, stillFills);
        Assert.Equal(5, animatedFills);
    }
}
