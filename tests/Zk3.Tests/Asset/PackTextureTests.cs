/*
 * Exercises the texture atlas at two levels: Pack is driven directly through Insert and Trim,
 * while whole-atlas behaviour goes through PackTexture.Add, Remove and ReBuild with PackHolder as
 * the widget. A holder records the texture and matrix it is told, and MismatchedPixels uses them
 * to compare the drawn atlas with the source. Settings and packs are static state, so the
 * constructor resets them before each test and Dispose resets them afterwards. Scheduled rebuilds
 * run inside Engine.Step, so a test that needs one calls Step(0f) before it looks at the result.
 */
using Durnel.Util;
using Orix.Engine;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>A widget stand-in: one texture, and what the atlas told it.</summary>
internal sealed class PackHolder : IPackable
{
    public Texture2D? tex;
    public bool wants = true;
    /// <summary>
    /// Null both before the first call and after the widget has been taken out of the atlas; tells
    /// separates the two cases.
    /// </summary>
    public Texture? told;
    public Matrix2D m2d;
    public int tells;

    public PackHolder(Texture2D? tex) => this.tex = tex;
    public bool packable => wants;
    public Texture? texture => tex;

    public void OnPackTexture(Texture? t, Matrix2D m)
    {
        told = t;
        m2d = m;
        tells++;
    }

    /// <summary>A texture whose every pixel differs from its neighbours.</summary>
    public static Texture2D Pattern(int w, int h, int seed)
    {
        var t = new Texture2D(w, h, TextureFormat.RGBA32, false);
        var px = new Color32[w * h];
        // The byte casts wrap, but 7 and 11 are odd, so red and green repeat only every 256 pixels
        // along a row or column. Blue depends on the seed alone, so a pixel drawn from another
        // seed's texture shows up as a mismatch.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = new Color32((byte)(x * 7 + seed), (byte)(y * 11 + seed), (byte)(seed * 29), 255);
        t.SetPixels32(px);
        t.Apply(false, false);
        return t;
    }

    /// <summary>Every source pixel, looked up through the told matrix in the atlas, must be the same colour.</summary>
    public int MismatchedPixels(Func<RenderTexture, Color32[]> read)
    {
        // The holder must be packed at this point, since a null texture has no size to read.
        var atlas = (RenderTexture)told!;
        var all = read(atlas);
        var src = tex!.GetPixels32();
        int bad = 0;
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
            {
                // Pixel centres are mapped, which keeps rounding away from pixel edges. For a
                // 40-wide texture at the left of a 2048-wide atlas, column 3 gives 3.5 / 40 * 40 /
                // 2048, which scales back to 3.5 and floors to 3.
                var uv = m2d.MultiplyPoint2x3((x + 0.5f) / tex.width, (y + 0.5f) / tex.height);
                // The floor comes before the range check so that a coordinate just below zero
                // becomes -1 and counts as bad; a bare cast would turn it into 0.
                int ax = (int)MathF.Floor(uv.x * atlas.width), ay = (int)MathF.Floor(uv.y * atlas.height);
                if (ax < 0 || ay < 0 || ax >= atlas.width || ay >= atlas.height || !all[ay * atlas.width + ax].Equals(src[y * tex.width + x])) bad++;
            }
        return bad;
    }
}

/// <summary>
/// xUnit does not run the tests of one collection in parallel, which matters here because they all
/// change static engine and atlas state.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class PackTextureTests : IDisposable
{
    readonly List<string> _warnings = new();

    public PackTextureTests()
    {
        Engine.Reset(new HeadlessPlatform { advanceClockWithSteps = false });
        PackTexture.ResetForTests();
        PackTexture.RegisterShaders();
        EngineLog.writeToStderr = false;
        EngineLog.messageLogged += OnLine;
    }

    void OnLine(string message, string stack, LogType type)
    {
        if (type == LogType.Warning) _warnings.Add(message);
    }

    public void Dispose()
    {
        // The event is static: a handler left attached would keep this instance alive and go on
        // filling its list during later tests.
        EngineLog.messageLogged -= OnLine;
        PackTexture.ResetForTests();
        Engine.Reset();
        EngineLog.writeToStderr = true;
    }

    /// <summary>Small packs (the setting schedules a rebuild, which one frame runs).</summary>
    static void Small(int packs = 4, int padding = 1)
    {
        // Add refuses widgets while a rebuild is pending, so the step must come before a test adds
        // anything. No texture is placed by that rebuild, so reBuildTag stays set until the first
        // successful Add.
        PackTexture.Padding = padding;
        PackTexture.PackTextureSize = 1024;
        PackTexture.MaxPackQty = packs;
        Engine.Step(0f);
        Assert.False(PackTexture.isReBuilding);
    }

    static Color32[] ReadAll(RenderTexture rt) => Graphics.backend.ReadTarget(rt, 0, 0, rt.width, rt.height)!;

    [Fact]
    public void The_first_placement_in_an_empty_pack_leaves_two_maximal_free_rectangles()
    {
        var pack = new PackTexture.Pack();
        var e = pack.Insert(7, 100, 50, false)!;
        // The padding of 1 is added once per axis, after the image: 100 × 50 occupies 101 × 51 =
        // 5151, while drawRect keeps the true size.
        Assert.Equal(new Rect(0, 0, 101, 51), e.rect);
        Assert.Equal(new Rect(0, 0, 100, 50), e.drawRect);
        Assert.Equal(5151, e.area);
        Assert.Equal(100f / 2048, e.m2d.m00, 6);
        Assert.Equal(50f / 2048, e.m2d.m11, 6);
        Assert.Equal(0f, e.m2d.m02, 6);
        // Pack rectangles count y from the top and texture coordinates from the bottom, so an
        // image 50 high at y 0 begins at 1 - 50/2048.
        Assert.Equal(1f - 50f / 2048, e.m2d.m12, 6);
        // Each free rectangle runs to the edges of the pack: 2048 - 51 = 1997 high below the slot,
        // 2048 - 101 = 1947 wide beside it. They overlap in the far corner.
        Assert.Equal(new[] { new Rect(0, 51, 2048, 1997), new Rect(101, 0, 1947, 2048) }, pack.space);
        // Since free rectangles overlap, spaceArea is not their sum but the pack's area less the
        // occupied slot.
        Assert.Equal(2048 * 2048 - 5151, pack.spaceArea);
    }

    [Theory]
    // a texture best placed turned into the narrow column is turned only with rotation on
    [InlineData(true, 500, 20, true, 1001f, 0f)]
    [InlineData(false, 500, 20, false, 0f, 11f)]
    // a square gains nothing from a turn
    [InlineData(true, 20, 20, false, 1001f, 0f)]
    public void Placement_picks_the_least_leftover_and_turns_only_when_strictly_better(bool rotation, int w, int h, bool turned, float x, float y)
    {
        PackTexture.PackTextureSize = 1024;
        if (rotation) PackTexture.AllowRotation = true;
        var pack = new PackTexture.Pack();
        pack.Insert(1, 1000, 10, false);    // leaves a 23-wide column at the right and the rows below
        // With padding, 500 × 20 needs 501 × 21. Unturned it fits only below the first image, at
        // (0, 11), with 1024 - 501 = 523 spare across. Turned it is 21 wide and leaves 2 in the
        // 23-wide column, so it goes to (1001, 0). The 20 × 20 leaves 2 there either way, and a
        // tie stays unturned.
        var e = pack.Insert(2, w, h, false)!;
        Assert.Equal(turned, e.isRotation);
        Assert.Equal(x, e.rect.x);
        Assert.Equal(y, e.rect.y);
        Assert.Equal(turned ? new Vector2(h + 1, w + 1) : new Vector2(w + 1, h + 1), new Vector2(e.rect.width, e.rect.height));
    }

    [Fact]
    public void Contained_free_rectangles_are_pruned()
    {
        PackTexture.Padding = 0;
        PackTexture.PackTextureSize = 1024;
        var pack = new PackTexture.Pack();
        pack.Insert(1, 512, 512, false);
        // The first square leaves (0, 512, 1024, 512) and (512, 0, 512, 1024). This one lands at
        // (0, 512) and cuts the former down to (512, 512, 512, 512), which lies inside the latter
        // and must be dropped, leaving only the column from x 512 at full height.
        pack.Insert(2, 512, 512, false);
        // Two placements along the top leave exactly the bottom half, once.
        Assert.Equal(new[] { new Rect(512, 0, 512, 1024) }, pack.space);
        // The general rule behind the exact list above: no free rectangle lies wholly inside
        // another. Equal pairs are skipped so that a rectangle is not tested against itself.
        foreach (var a in pack.space)
            foreach (var b in pack.space)
                if (!a.Equals(b)) Assert.False(a.x >= b.x && a.y >= b.y && a.xMax <= b.xMax && a.yMax <= b.yMax);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(7, false)]
    [InlineData(99, true)]
    public void Pruning_against_the_new_rectangles_only_keeps_the_same_free_list_as_comparing_every_pair(int seed, bool rotation)
    {
        Small();
        if (rotation) PackTexture.AllowRotation = true;
        var fast = new PackTexture.Pack();
        var full = new PackTexture.Pack();
        // The fixed seed makes a failure repeatable. Sides run from 1 to 59, as Next excludes its
        // upper bound.
        var rnd = new Random(seed);
        for (int i = 0; i < 300; i++)
        {
            int w = rnd.Next(1, 60), h = rnd.Next(1, 60);
            var a = fast.Insert(i, w, h, false);
            // The flag is static and would affect both packs, so it is on only around the
            // insertion into full. The finally clears it even when the assertion throws, or later
            // tests would run with it.
            PackTexture.Pack.s_fullPruneForTests = true;
            try
            {
                var b = full.Insert(i, w, h, false);
                Assert.Equal(a?.rect, b?.rect);
            }
            finally { PackTexture.Pack.s_fullPruneForTests = false; }
            // The comparison covers order as well as content, and doing it after each insertion
            // points to the first one where the two lists part.
            Assert.Equal(full.space, fast.space);
        }
    }

    [Fact]
    public void Widgets_of_one_texture_share_one_entry_and_see_their_pixels_through_the_matrix()
    {
        var tex = PackHolder.Pattern(30, 20, 3);
        var a = new PackHolder(tex);
        var b = new PackHolder(tex);
        Assert.True(PackTexture.Add(a));
        Assert.True(PackTexture.Add(b));
        // Adding a registered widget again must not count it twice: refCount below is 2, one for
        // each widget.
        Assert.True(PackTexture.Add(b));
        Assert.Equal(1, PackTexture.entryCount);
        Assert.Same(a.told, b.told);
        Assert.Equal(a.m2d, b.m2d);
        Assert.Equal(2, PackTexture.packs[0]!.used[0].refCount);
        Assert.Equal(0, a.MismatchedPixels(ReadAll));
    }

    [Fact]
    public void A_turned_entry_maps_every_source_pixel_onto_where_it_was_drawn()
    {
        Small();
        PackTexture.AllowRotation = true;
        var first = new PackHolder(PackHolder.Pattern(500, 10, 1));
        var second = new PackHolder(PackHolder.Pattern(500, 10, 2));
        var turned = new PackHolder(PackHolder.Pattern(40, 12, 9));
        Assert.True(PackTexture.Add(first));
        Assert.True(PackTexture.Add(second));
        // Beside the two lies a column 22 pixels wide: the 40 × 12 fits there only turned.
        Assert.True(PackTexture.Add(turned));
        var entry = PackTexture.packs[0]!.used.Last();
        Assert.True(entry.isRotation);
        // The first two slots are 501 wide each and end at 1002, leaving 1024 - 1002 = 22. The
        // third needs 41 × 13 with padding, so turned it is 13 × 41 and leaves 9 across the
        // column.
        Assert.Equal(new Rect(1002, 0, 13, 41), entry.rect);
        Assert.Equal(0, first.MismatchedPixels(ReadAll));
        // The turn is part of the told matrix, so the same lookup serves turned and unturned
        // entries.
        Assert.Equal(0, turned.MismatchedPixels(ReadAll));
    }

    [Fact]
    public void A_toolkit_texture_widget_packs_through_the_atlas_and_leaves_it_when_disabled()
    {
        // The packer is static, so the previous one is put back in the finally for the tests that
        // follow.
        var before = Orix.Engine.Toolkit.UITexture.packer;
        Orix.Engine.Toolkit.UITexture.packer = TkitTexturePacker.Instance;
        try
        {
            var panel = new SceneObject("panel").AddComponent<Orix.Engine.Toolkit.UIPanel>();
            var w = Orix.Engine.Toolkit.UITools.AddWidget<Orix.Engine.Toolkit.UITexture>(panel.sceneObject);
            w.packable = true;
            w.mainTexture = PackHolder.Pattern(40, 20, 3);
            // Assigning mainTexture has already packed the widget; no engine step comes in
            // between.
            var pack = PackTexture.packs[0]!;
            Assert.Same(pack.texture, w.packTexture);
            Assert.Equal(40f / 2048, w.packMatrix.m00, 6);
            Assert.Equal(1f - 20f / 2048, w.packMatrix.m12, 6);
            w.enabled = false;
            Assert.Null(w.packTexture);
        }
        finally { Orix.Engine.Toolkit.UITexture.packer = before; }
    }

    [Fact]
    public void Too_large_a_texture_is_refused_and_a_registered_widget_is_unpacked()
    {
        var h = new PackHolder(PackHolder.Pattern(8, 8, 1));
        Assert.True(PackTexture.Add(h));
        // One side over the limit is enough: 513 is refused where the 512 squares used by other
        // tests are accepted.
        h.tex = PackHolder.Pattern(513, 4, 2);
        // Add judges the widget's current texture, not the one it was registered with. On refusal
        // it drops the registration and tells the widget null with the zero matrix.
        Assert.False(PackTexture.Add(h));
        Assert.Null(h.told);
        Assert.Equal(PackTexture.MATRIX_ZERO, h.m2d);
        // Not registered any more: a second refusal tells nothing.
        int tells = h.tells;
        Assert.False(PackTexture.Add(h));
        Assert.Equal(tells, h.tells);
        Assert.False(PackTexture.Add(new PackHolder(PackHolder.Pattern(4, 4, 1)) { wants = false }));
    }

    [Theory]
    [InlineData("PackTextureSize", 1500, 1024)]
    [InlineData("PackTextureSize", 3000, 2048)]
    [InlineData("PackTextureSize", 4096, 2048)]
    [InlineData("PackTextureSize", 100, 1024)]
    [InlineData("TextureMaxSize", 1000, 512)]
    [InlineData("TextureMaxSize", 5, 8)]
    [InlineData("Padding", 20, 8)]
    [InlineData("Padding", -3, 0)]
    [InlineData("MaxPackQty", 0, 1)]
    [InlineData("MaxPackQty", 20, 8)]
    public void Settings_are_clamped(string setting, int value, int stored)
    {
        // The settings are static properties, hence the null target. Reading back gives the stored
        // value: a pack size of 1500 drops to 1024 and 3000 to 2048, while padding is held to 0 to
        // 8 and the pack count to 1 to 8.
        var p = typeof(PackTexture).GetProperty(setting)!;
        p.SetValue(null, value);
        Assert.Equal(stored, p.GetValue(null));
    }

    [Fact]
    public void Lowering_the_pack_count_schedules_a_rebuild_and_raising_it_does_not()
    {
        PackTexture.MaxPackQty = 2;
        Assert.True(PackTexture.isReBuilding);
        Engine.Step(0f);
        Assert.False(PackTexture.isReBuilding);
        // After that rebuild no texture has been placed yet: the tag holds further rebuilds back.
        Assert.True(PackTexture.reBuildTag);
        // A successful placement clears the tag, so the tag cannot be what holds back a rebuild
        // when the count is raised next.
        Assert.True(PackTexture.Add(new PackHolder(PackHolder.Pattern(4, 4, 1)) ));
        Assert.False(PackTexture.reBuildTag);
        PackTexture.MaxPackQty = 4;
        Assert.False(PackTexture.isReBuilding);
    }

    static PackHolder[] Fill(int count, int side = 512)
    {
        // ToArray matters: a lazy sequence would build new holders on each enumeration. Each
        // holder gets its own texture, so none of them share an entry.
        return Enumerable.Range(0, count).Select(i => new PackHolder(PackHolder.Pattern(side, side, i + 1))).ToArray();
    }

    [Fact]
    public void No_room_registers_the_widget_and_the_end_of_frame_rebuild_places_it()
    {
        // Without padding, four squares of 512 fill the 1024 pack exactly.
        Small(packs: 1, padding: 0);
        var holders = Fill(4);
        foreach (var h in holders) Assert.True(PackTexture.Add(h));
        PackTexture.Remove(holders[0]);
        var extra = new PackHolder(PackHolder.Pattern(512, 512, 9));
        // The dead entry frees a quarter of the pack: the trim reclaims it and redraws the others.
        int tellsBefore = holders[1].tells;
        Assert.True(PackTexture.Add(extra));
        Assert.Equal(tellsBefore + 1, holders[1].tells);
        Assert.Equal(0, holders[1].MismatchedPixels(ReadAll));
        Assert.Equal(0, extra.MismatchedPixels(ReadAll));
        // Now nothing is dead: the next one waits for the rebuild, which tells it it cannot be packed.
        var late = new PackHolder(PackHolder.Pattern(64, 64, 5));
        // False here means not placed yet: the widget is registered and a rebuild is scheduled,
        // but it hears nothing until the step.
        Assert.False(PackTexture.Add(late));
        Assert.True(PackTexture.isReBuilding);
        // While a rebuild is pending, Add returns false for a new widget whatever its size.
        Assert.False(PackTexture.Add(new PackHolder(PackHolder.Pattern(4, 4, 1))));
        Engine.Step(0f);
        Assert.False(PackTexture.isReBuilding);
        Assert.Equal(1, late.tells);
        Assert.Null(late.told);   // largest first: the four 512s fill the one pack
        foreach (var h in holders.Skip(1).Append(extra)) Assert.Equal(0, h.MismatchedPixels(ReadAll));
    }

    [Fact]
    public void A_rebuild_releases_the_packs_it_did_not_use_and_then_waits_for_a_placement()
    {
        Small(packs: 2, padding: 0);
        var holders = Fill(5);
        // The first four fill pack 0 and the fifth opens pack 1, so removing the fifth leaves
        // nothing for pack 1 to keep.
        foreach (var h in holders) Assert.True(PackTexture.Add(h));
        Assert.NotNull(PackTexture.packs[1]!.texture);
        PackTexture.Remove(holders[4]);
        PackTexture.ReBuild();
        Engine.Step(0f);
        Assert.Null(PackTexture.packs[1]!.texture);
        // A released pack keeps its index and reads as null, so the positions of the others do not
        // shift.
        Assert.Equal(new RenderTexture?[] { PackTexture.packs[0]!.texture, null }, PackTexture.GetAllTexture());
        // The pack kept is redrawn with every widget still in it.
        foreach (var h in holders.Take(4)) Assert.Equal(0, h.MismatchedPixels(ReadAll));
        // Pack 0 is full and pack 1 released: the new one is refused, and no second rebuild starts.
        Assert.True(PackTexture.reBuildTag);
        // Nothing has been placed since the rebuild, so the tag is still set. Without it, a widget
        // that never fits could ask for one rebuild after another.
        Assert.False(PackTexture.Add(holders[4]));
        Assert.True(PackTexture.reBuildTag);
        Assert.False(PackTexture.isReBuilding);
    }

    [Fact]
    public void A_rebuild_without_widgets_releases_every_pack()
    {
        var h = new PackHolder(PackHolder.Pattern(8, 8, 1));
        PackTexture.Add(h);
        PackTexture.Remove(h);
        PackTexture.ReBuild();
        Engine.Step(0f);
        // A slot that never held a pack is null, and a released pack may stay with a null texture;
        // both count as released.
        Assert.All(PackTexture.packs, p => Assert.True(p == null || p.texture == null));
    }

    [Fact]
    public void Lost_content_is_redrawn_and_the_widgets_are_told_again()
    {
        var h = new PackHolder(PackHolder.Pattern(16, 16, 4));
        PackTexture.Add(h);
        var rt = (RenderTexture)h.told!;
        rt.MarkContentLost();
        // The work is done within this call, without an engine step, and takes tells from 1 to 2.
        PackTexture.CheckTexture();
        Assert.True(rt.IsCreated());
        Assert.Equal(2, h.tells);
        Assert.Equal(0, h.MismatchedPixels(ReadAll));
        // Cleared to transparent black where nothing is drawn (the lost surface came back undefined).
        Assert.Equal(new Color32(0, 0, 0, 0), ReadAll(rt)[rt.width * rt.height - 1]);
    }

    [Theory]
    [InlineData(100, false)]   // under a tenth of the pack is dead: nothing changes
    [InlineData(400, true)]    // 400² of 1024² is about 15 %
    public void A_trim_reclaims_dead_slots_only_when_it_gains_more_than_a_tenth(int deadSide, bool trimmed)
    {
        Small();
        var dead = new PackHolder(PackHolder.Pattern(deadSide, deadSide, 1));
        var live = new PackHolder(PackHolder.Pattern(50, 50, 2));
        PackTexture.Add(dead);
        PackTexture.Add(live);
        PackTexture.Remove(dead);
        var pack = PackTexture.packs[0]!;
        // Read after Remove, so that the untrimmed case can show Trim left it alone. With padding
        // the dead slots are 101² and 401², about 1 % and 15 % of the pack.
        int space = pack.spaceArea;
        Assert.Equal(trimmed, pack.Trim());
        // Until a trim succeeds the dead entry stays listed, hence 2. Afterwards only the live
        // slot of 51 × 51 is taken from the pack's area.
        Assert.Equal(trimmed ? 1 : 2, pack.used.Count);
        Assert.Equal(trimmed ? 1024 * 1024 - 51 * 51 : space, pack.spaceArea);
        Assert.Equal(0, live.MismatchedPixels(ReadAll));
    }
}
