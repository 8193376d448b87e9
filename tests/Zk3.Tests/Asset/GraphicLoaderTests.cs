/*
 * Checks how a canvas graphic is filled with a texture or material by asset name, and what is
 * shown while the load runs. Tests pack the assets and start the manager before loading, then move
 * time by hand with Engine.Step, so delays and fades follow the step sizes. ServeHeld adds a local
 * content server whose download stays stuck until released; the other tests use the packaged
 * copies. The ring animation is also built directly, to read its vertices without waiting for a
 * slow load.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>Canvas graphics filled by asset name, with the delayed loading animation and the fades.</summary>
public sealed class GraphicLoaderTests : AssetTestBase
{
    /// <summary>
    /// Set only by ServeHeld, so it stays null in the other tests and Dispose has to check.
    /// </summary>
    ContentServer? _server;

    protected override void AddAssets(string assetsFolder) =>
        File.WriteAllText(Path.Combine(assetsFolder, "mat_glow.material.json"), """{ "shader": "UI/Default", "name": "mat_glow" }""");

    public override void Dispose()
    {
        // Dispose is synchronous, so it blocks here until the server has stopped, before the base
        // class cleans up.
        if (_server != null) _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    static RawImage Image(string name = "img", Vector2? size = null)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>().sizeDelta = size ?? new Vector2(200, 200);
        return obj.AddComponent<RawImage>();
    }

    /// <summary>
    /// The animation sits on an object of its own below the graphic, so the search goes through the
    /// children.
    /// </summary>
    static UIAssetLoadAnim? AnimOf(Component c) => OrixExtend.GetComponentInAllChild<UIAssetLoadAnim>(c.sceneObject, true);

    /// <summary>Served, with the texture's download held until the test lets it go.</summary>
    void ServeHeld()
    {
        PackAndStart();
        _server = ContentServer.StartAsync(_served.serverFolder).GetAwaiter().GetResult();
        // The stall is set before the address is applied, so no download can start without being
        // held.
        _server.faults.stallAfterBytes = 0;
        AssetManager.ApplyUrl(_server.rootUrl, "", "", "");
        AssetManager.SyncFromJson(VersionList);
    }

    [Fact]
    public void A_mesh_widget_takes_a_loaders_texture_and_a_failed_load_clears_only_its_own_name()
    {
        PackAndStart();
        var obj = new SceneObject("mesh");
        obj.AddComponent<RectTransform>();
        var mesh = obj.AddComponent<UIMeshLite>();
        // Two loaders to compare: one holds a texture, the other asked for a name that does not
        // exist and holds null.
        var done = Image("done").LoadSync("tex_a")!;
        var failed = Image("failed").LoadSync("nothing_1")!;
        Assert.Null(failed.texture);

        mesh.OnAssetChange(done);
        Assert.Same(done.texture, mesh.texture);
        mesh.OnAssetChange(failed);                  // another name: kept
        Assert.Same(done.texture, mesh.texture);
        // This texture carries the name the failed loader asked for, so this time the widget
        // treats it as that loader's own and clears it.
        mesh.texture = new Texture2D(2, 2) { name = "nothing_1" };
        mesh.OnAssetChange(failed);
        Assert.Null(mesh.texture);
        mesh.OnAssetChange(null);
        Assert.Null(mesh.texture);
    }

    [Fact]
    public void A_slow_load_shows_the_animation_after_half_a_second_until_done_then_fades_the_texture_in()
    {
        ServeHeld();
        var img = Image();
        var loader = img.LoadAsync("tex_a")!;
        // The first step ends at 0.3 s, below the half-second limit; the second reaches 0.6 s and
        // crosses it.
        Engine.Step(0.3f);
        Assert.Null(AnimOf(img));
        Engine.Step(0.3f);
        var anim = AnimOf(img);
        Assert.NotNull(anim);
        Assert.Equal("asset_loader_anim", anim!.sceneObject.name);
        Assert.Same(loader.asset, anim.loader);

        // Stalling is switched off before the release, so the freed download is not held again.
        _server!.faults.stallAfterBytes = -1;
        _server.faults.Release();
        RunUntil(() => loader.isDone);
        Assert.True(loader.isSuccess);
        Assert.Same(loader.texture, img.texture);
        Assert.True(loader.enabled);           // the fade-in runs
        // ModifyMesh multiplies the vertex alpha by fadeValue and drops the fraction: at a fade of
        // 0.5, alpha 200 becomes 100.
        var vh = new VertexHelper();
        vh.AddVert(Vector3.zero, new Color32(255, 255, 255, 200), Vector2.zero);
        Engine.Step(0.15f);
        loader.ModifyMesh(vh);
        var v = default(UIVertex);
        vh.PopulateUIVertex(ref v, 0);
        Assert.Equal((byte)(200 * loader.fadeValue), v.color.a);
        Assert.InRange(loader.fadeValue, 0.3f, 0.7f);
        // One more second in total, enough for both the texture's fade-in and the animation's
        // fade-out to end.
        for (int i = 0; i < 10; i++) Engine.Step(0.1f);
        Assert.False(loader.enabled);
        Assert.Equal(1f, loader.fadeValue);
        Assert.False(anim.IsAlive);             // faded out at 5 per second, then removed itself
    }

    [Fact]
    public void A_load_that_ends_within_half_a_second_never_shows_the_animation()
    {
        PackAndStart();
        var img = Image();
        var loader = img.LoadAsync("tex_a", false, true, false)!;
        // The steps add up to a full second, so an animation that merely came late would be caught
        // too.
        for (int i = 0; i < 10; i++) Engine.Step(0.1f);
        Assert.True(loader.isSuccess);
        Assert.Null(AnimOf(img));
        Assert.Same(AssetManager.GetAsset("tex_a")!.texture, img.texture);
    }

    [Fact]
    public void Releasing_writes_none_only_over_what_the_loader_wrote_and_unload_ignores_other_graphics()
    {
        PackAndStart();
        var img = Image();
        var mine = AssetManager.CreatTexture(1, 1, TextureFormat.RGBA32);
        img.texture = mine;
        var loader = img.LoadSync("tex_a")!;
        Assert.NotSame(mine, img.texture);      // the first apply forces over the editor's texture
        // This image has loaded nothing, so its UnLoad must not touch the texture shown by the
        // first.
        var other = Image("other");
        other.UnLoad();
        Assert.NotNull(img.texture);
        img.UnLoad();
        Assert.Null(img.texture);
        // Someone else's texture is left alone by a later release.
        loader.Load("tex_a");
        img.texture = mine;
        loader.Dispose();
        Assert.Same(mine, img.texture);
        Assert.False(UIGraphicLoader.ValidGraphic(null));
    }

    [Fact]
    public void A_material_is_loaded_by_name_and_cleared_on_dispose_only_when_it_is_still_the_loader_s()
    {
        PackAndStart();
        var img = Image();
        var loader = img.LoadSync("tex_a")!;
        // The loader keeps a material beside its texture; a packaged one is in place as soon as
        // the call returns.
        loader.LoadMaterial("mat_glow");
        var mat = AssetManager.GetAsset("mat_glow")!.material;
        Assert.NotNull(mat);
        Assert.Same(mat, img.material);
        Assert.Same(mat, loader.material);
        loader.Dispose();
        Assert.NotSame(mat, img.material);
        // A material someone else set is left alone.
        loader.LoadMaterial("mat_glow");
        // It uses the same shader as mat_glow, so a check by shader alone could not tell the two
        // apart.
        var other = new Material(Shader.Find("UI/Default")!) { name = "other" };
        img.material = other;
        loader.Dispose();
        Assert.Same(other, img.material);
    }

    /// <summary>
    /// The cases fit a scale of the smaller side divided by 100, capped at 1: 50 by 200 gives 0.5,
    /// while 300 by 300 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(50f, 200f, 0.5f, true)]
    [InlineData(300f, 300f, 1f, true)]
    [InlineData(100f, 100f, 1f, false)]
    public void The_ring_scales_with_the_smaller_side_and_the_mask_comes_first(float w, float h, float scale, bool mask)
    {
        PackAndStart();
        // No step follows before Creat, so this load is still pending; a finished one would be
        // refused.
        var progress = AssetManager.LoadAssetAsync("tex_a", AssetManager.defaultCallback);
        var img = Image("ring", new Vector2(w, h));
        var anim = UIAssetLoadAnim.Creat(img, progress, mask)!;
        var vh = new VertexHelper();
        UIAssetLoadAnim.PopulateMesh(anim, vh);
        // The mask is one quad of 4 vertices ahead of the 8 dots of 4 each. With it there are 36
        // vertices and 54 indices, without it 32 and 48.
        int start = mask ? 4 : 0;
        Assert.Equal(start + 32, vh.currentVertCount);
        Assert.Equal((start + 32) / 4 * 6, vh.currentIndexCount);
        // Dot 0 sits at the left of the ring: its corners average to (-18, 0) times the scale.
        var v = default(UIVertex);
        float cx = 0, cy = 0;
        for (int k = 0; k < 4; k++)
        {
            vh.PopulateUIVertex(ref v, start + k);
            cx += v.position.x / 4;
            cy += v.position.y / 4;
        }
        Assert.Equal(-18f * scale, cx, 3);
        Assert.Equal(0f, cy, 3);
        if (mask)
        {
            vh.PopulateUIVertex(ref v, 0);
            Assert.Equal(new Vector2(0.4375f, 0.5625f), v.uv0);
        }
    }

    [Fact]
    public void The_animation_refuses_a_finished_progress_and_vanishes_with_its_source()
    {
        PackAndStart();
        var done = AssetManager.LoadAsset("tex_a");
        var img = Image();
        Assert.Null(UIAssetLoadAnim.Creat(img, done, true));
        Assert.Null(AnimOf(img));
        // Nothing steps the engine before the animations are made, so this load stays unfinished
        // for them.
        var pending = AssetManager.LoadAssetAsync("ui_x", AssetManager.defaultCallback);
        var a = UIAssetLoadAnim.Creat(img, pending, true)!;
        var b = UIAssetLoadAnim.Creat(img, pending, false)!;
        Assert.Same(a, b);                        // reused, bound again
        Assert.False(a.showMask);
        // Two animations in one frame share one phase.
        var img2 = Image("second");
        var c = UIAssetLoadAnim.Creat(img2, pending, true)!;
        var v1 = new VertexHelper();
        var v2 = new VertexHelper();
        UIAssetLoadAnim.PopulateMesh(a, v1);
        UIAssetLoadAnim.PopulateMesh(c, v2);
        var x = default(UIVertex);
        var y = default(UIVertex);
        // Both indices name the first corner of dot 0: a has no mask, while the mask of c takes
        // vertices 0 to 3.
        v1.PopulateUIVertex(ref x, 0);
        v2.PopulateUIVertex(ref y, 4);
        Assert.Equal(x.color.r, y.color.r);
        UIAssetLoadAnim.Delete(img.sceneObject);
        // A step of zero length runs a frame, so the deletion takes effect without time passing.
        Engine.Step(0f);
        Assert.Null(AnimOf(img));
    }
}
