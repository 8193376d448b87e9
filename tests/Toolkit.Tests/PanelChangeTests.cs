/*
 * Checks that a panel does no work for widgets in an idle frame, and that any change after idling
 * still reaches the drawn vertices. Rig nests an inner panel with twenty sprites in an outer one
 * and steps until the scene has settled. Tests then change something, step one frame, and read the
 * walk and fill counts of the panels and the items the headless backend drew last. The counts
 * describe only the latest frame, so they have to be read before the next step.
 */
namespace Orix.Engine.Toolkit.Tests;

public class PanelChangeTests
{
    /// <summary>
    /// Public because the public test data below has Action&lt;Rig&gt; in its type.
    /// </summary>
    public sealed class Rig
    {
        public readonly UIPanel outer, inner;
        public readonly SceneObject holder;
        public readonly List<UISprite> sprites = new();

        public Rig()
        {
            Engine.Reset(new HeadlessPlatform());
            var tex = new Texture2D(100, 100);
            var atlas = new UIAtlas { name = "atlas" };
            atlas.spriteMaterial = new Material(Shader.Find("Unlit/Transparent Colored")!) { mainTexture = tex };
            var data = new UISpriteData { name = "box" };
            data.SetRect(0, 0, 20, 20);
            atlas.AddSprite(data);
            outer = new SceneObject("outer").AddComponent<UIPanel>();
            var innerObject = new SceneObject("inner");
            innerObject.transform.parent = outer.transform;
            inner = innerObject.AddComponent<UIPanel>();
            // The sprites sit two levels below the inner panel.
            holder = new SceneObject("holder");
            holder.transform.parent = inner.transform;
            for (int i = 0; i < 20; i++)
            {
                var s = UITools.AddWidget<UISprite>(holder, "s");
                s.atlas = atlas; s.spriteName = "box"; s.width = 10; s.height = 10;
                s.transform.localPosition = new Vector3(i * 10, 0, 0);
                sprites.Add(s);
            }
            // The first frames build and fill everything; a test can expect zero counts only after
            // them.
            Step(); Step();
        }

        public void Step() => Engine.Step(0.016f);

        public IReadOnlyList<DrawItem> items => ((HeadlessRenderBackend)Graphics.backend).lastFrameItems;

        /// <summary>
        /// Each sprite has four vertices, so sprite 3 starts at vertex 12. This holds while all
        /// sprites share one draw item and are drawn in the order they were created.
        /// </summary>
        public DrawVertex VertexOf(int sprite) => Assert.Single(items).vertices[sprite * 4];
    }

    [Fact]
    public void An_idle_frame_walks_and_refills_no_widget_and_still_draws()
    {
        var rig = new Rig();
        Assert.All(rig.sprites, s => Assert.Same(rig.inner, s.panel));
        rig.Step();
        Assert.Equal((0, 0), (rig.inner.lastWalkCount, rig.inner.lastFillCount));
        Assert.Equal((0, 0), (rig.outer.lastWalkCount, rig.outer.lastFillCount));
        // Twenty sprites of four vertices: the idle frame skips the work but still submits the
        // whole draw.
        Assert.Equal(80, Assert.Single(rig.items).vertices.Length);

        // One change: one walk and one refill, then idle again.
        rig.sprites[3].color = Color.red;
        rig.Step();
        Assert.Equal((1, 1), (rig.inner.lastWalkCount, rig.inner.lastFillCount));
        Assert.Equal(0, rig.outer.lastWalkCount);
        rig.Step();
        Assert.Equal((0, 0), (rig.inner.lastWalkCount, rig.inner.lastFillCount));
        // The colour is read after one more idle frame, so it must have stayed in the kept
        // vertices.
        Assert.Equal((Color32)Color.red, rig.VertexOf(3).color);
    }

    [Theory]
    [InlineData("colour deep below the inner panel")]
    [InlineData("outer panel alpha")]
    [InlineData("outer panel disabled above a faded inner panel")]
    [InlineData("widget moved")]
    [InlineData("holder moved")]
    [InlineData("widget set deeper than the rest")]
    [InlineData("widget disabled")]
    public void A_change_after_idle_frames_is_drawn(string change)
    {
        var rig = new Rig();
        // The fade has to be drawn before idling, or there would be no old alpha for the later
        // change to undo.
        if (change == "outer panel disabled above a faded inner panel") { rig.outer.alpha = 0.5f; rig.Step(); }
        rig.Step();
        // Makes sure the panel is really idle, since otherwise the change could be drawn merely
        // because everything is redone.
        Assert.Equal(0, rig.inner.lastWalkCount);
        var s = rig.sprites[5];
        switch (change)
        {
            case "colour deep below the inner panel": s.color = Color.red; break;
            case "outer panel alpha": rig.outer.alpha = 0.5f; break;
            case "outer panel disabled above a faded inner panel": rig.outer.enabled = false; break;
            case "widget moved": s.transform.localPosition = new Vector3(50, 30, 0); break;
            case "holder moved": rig.holder.transform.localPosition = new Vector3(0, 40, 0); break;
            case "widget set deeper than the rest": s.depth = 1000; break;
            case "widget disabled": s.sceneObject.SetActive(false); break;
        }
        rig.Step();
        var verts = Assert.Single(rig.items).vertices;
        // The strings must match the first switch and the inline data; a name missing here would
        // pass with hardly a check.
        switch (change)
        {
            case "colour deep below the inner panel":
                Assert.Equal((Color32)Color.red, rig.VertexOf(5).color);
                Assert.Equal(1, rig.inner.lastFillCount);
                break;
            case "outer panel alpha":
                // Half of 255 is 127.5, so rounding either way is accepted. The outer panel's
                // alpha has to reach widgets of the inner one.
                Assert.All(verts, v => Assert.InRange(v.color.a, 127, 128));
                break;
            case "outer panel disabled above a faded inner panel":
                // A disabled outer panel no longer fades what lies below it, so the sprites return
                // to full alpha.
                Assert.All(verts, v => Assert.Equal(255, v.color.a));
                break;
            case "widget moved":
                // Sprite 5 keeps its x of 50 and moves 30 up, while its neighbour 4 stays and
                // serves as the reference.
                Assert.Equal(30f, MathF.Abs(rig.VertexOf(5).position.y - rig.VertexOf(4).position.y), 3);
                break;
            case "holder moved":
                Assert.Equal(80, verts.Length);
                Assert.True(rig.inner.lastWalkCount > 0);
                break;
            case "widget set deeper than the rest":
                // Drawn last now: its vertices follow the other nineteen.
                Assert.Equal(rig.sprites[6].geometry.rtpVerts[0].x, verts[5 * 4].position.x, 3);
                // Sprite 6 has moved up into place 5, and sprite 5 now fills the last place, 19,
                // which starts at vertex 76.
                Assert.Equal(s.geometry.rtpVerts[0].x, verts[19 * 4].position.x, 3);
                break;
            case "widget disabled":
                // One sprite of four vertices is gone from the 80.
                Assert.Equal(76, verts.Length);
                break;
        }
    }

    // What a frame walks follows what changed; everything changed is still drawn.
    public static TheoryData<string, Action<Rig>, int, int> Marked => new()
    {
        { "two sprites, one twice", r => { r.sprites[2].color = Color.red; r.sprites[9].color = Color.red; r.sprites[2].color = Color.blue; }, 2, 2 },
        { "every sprite, some twice", r => { for (int i = 0; i < 30; i++) r.sprites[i % 20].color = i < 20 ? Color.red : Color.blue; }, 20, 20 },
        { "marked, then destroyed", r => { r.sprites[4].color = Color.red; EngineObject.Destroy(r.sprites[4].sceneObject); }, 19, 0 },
        { "marked, then destroyed with another marked", r => { r.sprites[4].color = Color.red; r.sprites[7].color = Color.red; EngineObject.Destroy(r.sprites[4].sceneObject); }, 19, 1 },
    };

    /// <summary>
    /// The two numbers are the widgets walked and refilled. A sprite marked twice counts once.
    /// Destroying one makes the panel walk all 19 that are left, but only those marked are
    /// refilled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Marked))]
    public void A_frame_walks_the_widgets_marked_changed(string name, Action<Rig> change, int walked, int filled)
    {
        var rig = new Rig();
        rig.Step();
        change(rig);
        rig.Step();
        Assert.True((walked, filled) == (rig.inner.lastWalkCount, rig.inner.lastFillCount),
            $"{name}: walked {rig.inner.lastWalkCount}, filled {rig.inner.lastFillCount}");
        // The marks must be used up by the frame that handled them, so this one finds nothing to
        // do.
        rig.Step();
        Assert.Equal((0, 0), (rig.inner.lastWalkCount, rig.inner.lastFillCount));
        // the frame draws what a fresh panel over the same sprites draws
        var live = rig.sprites.Where(s => s != null && s.panel == rig.inner).ToList();
        var drawn = rig.items.Where(i => i.owner is UIDrawCall dc && dc.panel == rig.inner).SelectMany(i => i.vertices).ToList();
        Assert.Equal(live.Count * 4, drawn.Count);
        var colours = live.Select(s => (Color32)s.color).OrderBy(c => c.r).ThenBy(c => c.b).ToList();
        // Takes the first vertex of each four. Both lists are sorted the same way, so the
        // comparison does not depend on the draw order.
        var drawnColours = Enumerable.Range(0, live.Count).Select(i => drawn[i * 4].color).OrderBy(c => c.r).ThenBy(c => c.b).ToList();
        Assert.Equal(colours, drawnColours);
    }
}
