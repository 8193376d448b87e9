/*
 * Opens the packed demo on its text effects screen, reads the texts and the animated title through
 * the scene objects' names, then runs frames until the card has been hidden and shown once. It
 * ends by checking the log for exceptions and for the screen's open line.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.Lua;

namespace Pelnor.Zk3.Tests.Widgets.TextEffects;

/// <summary>The packed demo's text effects screen: its entrances, its words and its card closed and opened by EF.</summary>
public sealed class DemoTextEffectsTests : PackedDemoTestBase
{
    [Fact]
    public void The_screen_shows_effects_words_and_a_card_that_closes_and_opens()
    {
        StartUntilReady(screen: "screens/text_effects");
        for (int i = 0; i < 5; i++) Frame();
        var title = SceneObject.Find("FxTitle")!.GetComponent<WordEffect>()!;
        Assert.Equal(12, title.Labels!.Count(l => l != null));
        Assert.True(title.isPlaying);
        Assert.Equal("From the words", SceneObject.Find("FxWords")!.GetComponent<UILabel>()!.text);
        Assert.Equal("Localised", SceneObject.Find("FxCount")!.GetComponent<UILabel>()!.text);
        var card = SceneObject.Find("FxCard")!;
        Assert.Equal("EF card", card.GetComponent<UILabel>()!.text);
        Assert.True(card.activeSelf);
        bool closed = false, reopened = false;
        // The card starts active, so being active counts as reopened only after an inactive frame
        // was seen. The loop stops at the first full cycle, and 600 frames bound the wait.
        for (int i = 0; i < 600 && !reopened; i++)
        {
            Frame();
            if (!card.activeSelf) closed = true;
            else if (closed) reopened = true;
        }
        Assert.True(closed && reopened, "the card scales out, hides, and scales in again");
        Assert.Empty(Exceptions());
        Assert.Contains(Lines(LogType.Log), l => l.Contains("demo: screen screens/text_effects open"));
    }
}
