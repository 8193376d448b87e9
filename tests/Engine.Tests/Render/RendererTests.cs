/*
 * Checks what renderers hand to the backend: the order of draw items, vertex positions, colours
 * and uvs, and which objects are left out. Most tests set up renderers, run Engine.Step once and
 * read the headless backend's last frame. The material tests instead follow who owns a material,
 * since reading material makes a private copy while sharedMaterial does not. Expected pixels
 * follow from the fixture's camera, where world (0, 0) is pixel (100, 50).
 */
namespace Orix.Engine.Tests.Render;

[Collection("MediaGlobals")]
public sealed class RendererTests : RenderFixture
{
    [Fact]
    public void Items_draw_by_sorting_layer_then_order_then_queue_mixed_with_ui_items()
    {
        // Layers rank in the order they are defined, after the built-in Default.
        SortingLayer.Define("Back");   // 1
        SortingLayer.Define("Front");  // 2
        // The cases are created out of order, so creation order alone cannot produce the expected
        // list.
        var cases = new (string name, string layer, int order, int queue)[]
        {
            ("front-0", "Front", 0, 3000),
            ("default-5", "Default", 5, 3000),
            ("default-0-overlay", "Default", 0, 4000),
            ("default-0-opaque", "Default", 0, 2000),
            ("default-0", "Default", 0, 3000),
            ("back-99", "Back", 99, 3000),
            ("default-neg", "Default", -3, 3000),
        };
        foreach (var (name, layer, order, queue) in cases)
        {
            var sr = AddSprite(name, Vector3.zero);
            sr.sortingLayerName = layer;
            sr.sortingOrder = order;
            var m = new Material(Shader.Find("Sprites/Default")!) { renderQueue = queue };
            sr.sharedMaterial = m;
        }
        // A UI item at order 0 of the default layer: after world items of the same key, before higher queues.
        var quad = new DrawVertex[3];
        // The step runs inside Engine.Step, so the item joins the same draw list as the sprites
        // and is sorted with them.
        Engine.AddRenderStep(950, () => Graphics.drawList.Add(new DrawItem { owner = "ui-0", vertices = quad, indices = new[] { 0, 1, 2 } }));

        Engine.Step(0.016f);

        // Layer outranks order, so back-99 follows default-5, and front-0 comes last despite its
        // order of 0. Within Default the orders run -3, 0, 5, and within order 0 the queues run
        // 2000, 3000, 4000.
        Assert.Equal(new[] { "default-neg", "default-0-opaque", "default-0", "ui-0", "default-0-overlay", "default-5", "back-99", "front-0" }, DrawnOwners());
    }

    [Fact]
    public void Unknown_sorting_layer_names_draw_on_the_default_layer()
    {
        var sr = AddSprite("s", Vector3.zero);
        sr.sortingLayerName = "Nowhere";
        // The property reads back the layer actually used, not the unknown name that was assigned.
        Assert.Equal("Default", sr.sortingLayerName);
        Assert.Equal(0, sr.sortingLayerID);
    }

    [Fact]
    public void Material_is_an_own_copy_made_on_first_access_and_kept()
    {
        var shared = new Material(Shader.Find("Sprites/Default")!) { name = "mat" };
        var a = AddSprite("a", Vector3.zero);
        var b = AddSprite("b", Vector3.zero);
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // This has to be asked before the first read of a.material, because that read creates the
        // instance.
        Assert.False(a.HasInstance(0));

        var own = a.material!;
        own.color = Color.red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        // The copy takes over a's slot, so sharedMaterial now returns it too, while b still holds
        // the shared one.
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal("mat (Instance)", own.name);
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // Assigning the property itself is taken as the renderer's own: no second copy.
        var mine = new Material(shared);
        b.material = mine;
        Assert.Same(mine, b.material);

        // Both renderers go before the ownership checks: only the copy that a made for itself may
        // die with them.
        a.sceneObject.DestroyNow();
        b.sceneObject.DestroyNow();
        Engine.Step(0.016f);
        // The variable still holds a reference; the engine's own == reports a destroyed object as
        // equal to null.
        Assert.True(own == null, "the copy goes with the renderer that made it");
        Assert.True(shared != null);
        Assert.True(mine != null, "an assigned material belongs to whoever made it");
    }

    [Fact]
    public void Material_lists_copy_every_slot_and_shared_lists_are_copies()
    {
        var r = new SceneObject("m").AddComponent<MeshRenderer>();
        var m0 = new Material(Shader.Find("Unlit/Texture")!);
        var m1 = new Material(Shader.Find("Unlit/Texture")!);
        r.sharedMaterials = new[] { m0, m1 };
        var list = r.sharedMaterials;
        // Clearing an entry changes only the returned array, so the renderer must still hold m1 in
        // slot 1.
        list[1] = null;
        Assert.Same(m1, r.sharedMaterials[1]);

        // One read of materials makes an instance for both slots and stores them, which is why
        // sharedMaterials and material return the same objects below.
        var own = r.materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(m0, own[0]);
        Assert.NotSame(m1, own[1]);
        Assert.Same(own[1], r.sharedMaterials[1]);
        Assert.Same(own[0], r.material);
    }

    [Fact]
    public void Sprite_quad_lands_where_the_camera_shows_it_and_flips_mirror_the_corners()
    {
        var sr = AddSprite("s", new Vector3(1f, 0f, 0f));
        sr.color = new Color(1f, 0f, 0f, 0.5f);
        Engine.Step(0.016f);
        var v = _backend.lastFrameItems.Single().vertices;
        // 1 unit = 50 px; the screen centre is (100, 50); the sprite is 1 unit wide around x = 1.
        Assert.Equal(new Vector2(125f, 25f), (Vector2)v[0].position);
        Assert.Equal(new Vector2(175f, 75f), (Vector2)v[2].position);
        // An alpha of 0.5 is 127.5 of 255 and rounds up to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), v[0].color);
        Assert.Equal(new Vector2(0f, 0f), v[0].uv);

        sr.flipX = true;
        Engine.Step(0.016f);
        v = _backend.lastFrameItems.Single().vertices;
        // Flipping moves corner 0 to the right edge while its uv stays (0, 0), and that mirrors
        // the picture.
        Assert.Equal(new Vector2(175f, 25f), (Vector2)v[0].position);
        Assert.Equal(new Vector2(0f, 0f), v[0].uv);
    }

    [Fact]
    public void Mesh_renderer_draws_its_filter_mesh_with_the_material_texture()
    {
        var obj = new SceneObject("mesh");
        var mesh = new Mesh { vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) }, uv = new[] { Vector2.zero, Vector2.right, Vector2.up }, triangles = new[] { 0, 1, 2 } };
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        var tex = Solid(2, 2, new Color32(0, 255, 0, 255));
        r.sharedMaterial = new Material(Shader.Find("Unlit/Texture")!) { mainTexture = tex };
        obj.transform.localScale = new Vector3(2f, 2f, 1f);

        Engine.Step(0.016f);

        var item = _backend.lastFrameItems.Single();
        Assert.Same(tex, item.ResolveTexture());
        // The test sets no queue, so this is the one a material with this shader starts with.
        Assert.Equal(2000, item.renderQueue);
        // The scale of 2 turns one unit into 100 pixels. The third corner lands at y = 150, above
        // the 100 pixel screen, so vertices are passed on without clipping.
        Assert.Equal(new[] { new Vector2(100, 50), new Vector2(200, 50), new Vector2(100, 150) }, item.vertices.Select(x => (Vector2)x.position));
    }

    [Fact]
    public void Disabled_renderers_inactive_objects_and_culled_layers_are_not_drawn()
    {
        var shown = AddSprite("shown", Vector3.zero);
        var off = AddSprite("off", Vector3.zero);
        off.enabled = false;
        var hidden = AddSprite("hidden", Vector3.zero);
        hidden.sceneObject.SetActive(false);
        var culled = AddSprite("culled", Vector3.zero);
        culled.sceneObject.layer = 5;
        // All bits but 5 stay set. The culled sprite is enabled and active, so the mask alone
        // keeps it out.
        _camera.cullingMask = ~(1 << 5);

        Engine.Step(0.016f);

        Assert.Equal(new[] { "shown" }, DrawnOwners());
    }

    /// <summary>
    /// A uv becomes uv × scale + offset: 0.5 × 2 + 0.25 = 1.25 in the third case and 0.5 × 0.5 +
    /// 0.5 = 0.75 in the fourth. Vertex alpha is multiplied by the material's, so 128 × 0.5 gives
    /// 64 in the second.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f, 1f, 1f, 255, 0.5f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 0.5f, 0f, 0f, 1f, 1f, 64, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 1f, 1f, 0.25f, 0f, 2f, 1f, 255, 1.25f, 0.5f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0.5f, 1f, 0.5f, 255, 0.5f, 0.75f)]
    public void Material_colour_tints_and_texture_offset_scale_move_uvs_when_drawn(float r, float g, float b, float a,
        float ox, float oy, float sx, float sy, int red, float u, float v)
    {
        var m = new Material(Shader.Find("UI/Default")!) { color = new Color(r, g, b, a), mainTextureOffset = new Vector2(ox, oy), mainTextureScale = new Vector2(sx, sy) };
        var src = new[] { new DrawVertex(Vector3.zero, new Vector2(0.5f, 0.5f), new Color32(255, 255, 255, 128)) };
        var dst = new DrawVertex[1];
        MaterialDrawing.Apply(m, src, dst);
        Assert.Equal(red == 255 ? 255 : (int)MathF.Round(255 * r), dst[0].color.r);
        Assert.Equal((int)MathF.Round(128 * a), dst[0].color.a);
        Assert.Equal(new Vector2(u, v), dst[0].uv);
        // Only the first case, white with no offset and a scale of 1, must report no change. Green
        // and blue are 1 in each case, so the condition leaves them out.
        Assert.Equal(r != 1f || a != 1f || ox != 0f || oy != 0f || sx != 1f || sy != 1f, MaterialDrawing.Changes(m));
    }

    [Fact]
    public void Lights_keep_intensity_and_colour()
    {
        var l = new SceneObject("l").AddComponent<Light>();
        Assert.Equal(1f, l.intensity);
        l.intensity = 0.25f;
        l.color = Color.blue;
        Assert.Equal(0.25f, l.intensity);
        Assert.Equal(Color.blue, l.color);
    }
}
