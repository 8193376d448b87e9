/*
 * Checks how loaded controllers and materials are written into animators and renderers, which type
 * ids engine objects get, and how packing reports malformed JSON. The apply tests share the
 * contract of AssetLink.ApplyAsset: the by-ref argument holds what the caller believes is in the
 * field, and a write happens only if that still matches or is FORCE_APPLY_FROM. After a write the
 * argument holds the new value; after a refusal it is unchanged. Only the controller test packs
 * and loads real content, while the renderer and type id tests build their objects in code.
 */
using Orix.Engine;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>Controllers and materials reach animators and renderers; type ids of the engine's own kinds.</summary>
public sealed class AssetLinkEngineKindsTests : AssetTestBase
{
    protected override void AddAssets(string assetsFolder)
    {
        // WriteGame calls this before it lists the asset files, so ctl_hero also lands in the
        // "packaged" list and can be loaded without a server.
        File.WriteAllText(Path.Combine(assetsFolder, "ctl_hero.controller.json"), """
            { "parameters": [{ "name": "go", "type": "trigger" }],
              "states": [{ "name": "idle", "transitions": [{ "to": "walk", "conditions": [{ "parameter": "go", "mode": "if" }] }] }, { "name": "walk" }] }
            """);
    }

    [Theory]
    [InlineData("ctl_bad.controller.json", "{ \"states\": [{ \"name\": \"a\", \"clip\": \"walk\" }] }", "key 'states[0].clip': no clip 'walk' under 'clips'")]
    [InlineData("anim_bad.anim.json", "{ \"curves\": [{ \"property\": \"color.a\", \"keys\": [[0, 1]] }] }", "key 'curves[0].property': cannot animate Transform.color.a")]
    public void Packing_stops_at_a_malformed_clip_or_controller_naming_the_file_and_key(string file, string json, string expected)
    {
        // WriteGame also adds the valid ctl_hero controller, so the file written next is the one
        // that must stop the pack.
        string game = WriteGame(1, "bad");
        File.WriteAllText(Path.Combine(game, "assets", file), json);
        var e = Assert.Throws<InvalidDataException>(() => ContentPacker.Pack(game, Path.Combine(_root, "bad-out")));
        Assert.Contains(file, e.Message);
        Assert.Contains(expected, e.Message);
    }

    static Material Mat(string name) => new(Shader.Find("Unlit/Texture")!) { name = name };

    [Fact]
    public void A_packed_controller_is_type_5_and_reaches_the_animator_through_m_Controller()
    {
        PackAndStart();
        var asset = AssetManager.LoadAsset("ctl_hero");
        var ctl = AssetLink.GetAssetByTypeId(asset, AssetLink.ASSET_TYPE_ANIMATOR_CONTROLLER);
        Assert.IsType<AnimatorController>(ctl);
        Assert.Equal(AssetLink.ASSET_TYPE_ANIMATOR_CONTROLLER, AssetLink.GetTypeId(ctl));
        Assert.Equal(typeof(RuntimeAnimatorController), AssetLink.GetTypeById("5"));

        var animator = new SceneObject("hero").AddComponent<Animator>();
        // A local copy is needed because the argument is passed by ref and overwritten with the
        // value written.
        EngineObject? from = AssetLink.FORCE_APPLY_FROM;
        AssetLink.ApplyAsset(animator, AssetLink.FIELD_ANIMATOR_CONTROLLER, ref from, ctl);
        Assert.True(animator.runtimeAnimatorController == ctl);
        Assert.True(from == ctl);
        animator.SetTrigger("go");
        // The trigger is only consumed when the animator updates; reaching "walk" shows the
        // controller runs and is not merely stored.
        animator.Update(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("walk"));

        // Something else in the field: left alone. Another kind: written as none.
        var other = new AnimatorController { name = "other" };
        animator.runtimeAnimatorController = other;
        // Here from is still ctl while the field holds other, so the write is refused.
        AssetLink.ApplyAsset(animator, AssetLink.FIELD_ANIMATOR_CONTROLLER, ref from, ctl);
        Assert.True(animator.runtimeAnimatorController == other);
        // Now the expectation matches the field, so the material gets past that check and is
        // rejected for its kind, which writes null.
        from = other;
        AssetLink.ApplyAsset(animator, AssetLink.FIELD_ANIMATOR_CONTROLLER, ref from, Mat("m"));
        Assert.True(animator.runtimeAnimatorController == null);
        Assert.True(from == null);
    }

    [Theory]
    [InlineData("m_Materials.1", true, 1)]
    [InlineData("m_Materials.0", true, 0)]
    [InlineData("m_Materials.x", false, -1)]   // taken, nothing changes
    [InlineData("m_Materials.7", false, -1)]   // outside the list
    [InlineData("m_Materials.-1", false, -1)]
    public void Renderer_slots_are_filled_through_m_Materials_N(string field, bool written, int slot)
    {
        Engine.Reset(_platform);
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        var a = Mat("a");
        var b = Mat("b");
        r.sharedMaterials = new[] { a, b };
        var loaded = Mat("loaded");
        // A valid slot is given the exact material it holds, so the normal match is tested. The
        // bad paths use FORCE_APPLY_FROM, so their refusal can only come from the index, not from
        // a mismatch.
        EngineObject? from = slot == 1 ? b : slot == 0 ? a : AssetLink.FORCE_APPLY_FROM;

        AssetLink.ApplyAsset(r, field, ref from, loaded);

        var mats = r.sharedMaterials;
        Assert.Equal(2, mats.Length);
        Assert.Same(slot == 0 ? loaded : a, mats[0]);
        Assert.Same(slot == 1 ? loaded : b, mats[1]);
        Assert.Equal(written, from == loaded);
        // Bad indexes are taken without a warning.
        Assert.DoesNotContain(_lines, l => l.type == LogType.Warning);
    }

    [Fact]
    public void A_renderer_slot_holding_another_material_is_left_alone()
    {
        Engine.Reset(_platform);
        var r = new SceneObject("r").AddComponent<SpriteRenderer>();
        var mine = Mat("mine");
        r.sharedMaterial = mine;
        EngineObject? from = Mat("expected");
        AssetLink.ApplyAsset(r, "m_Materials.0", ref from, Mat("loaded"));
        Assert.Same(mine, r.sharedMaterial);
        Assert.Equal("expected", from!.name);
    }

    [Fact]
    public void Scene_objects_and_textures_have_their_type_ids()
    {
        Engine.Reset(_platform);
        Assert.Equal("2", AssetLink.GetTypeId(new SceneObject("s")));
        Assert.Equal("1", AssetLink.GetTypeId(new Texture2D(2, 2)));
        // A kind without a short id is named by its full type name, a comma and its assembly name.
        Assert.Equal("Orix.Engine.Animator,Orix.Engine", AssetLink.GetTypeId(new SceneObject("a").AddComponent<Animator>()));
        var gone = new SceneObject("gone");
        gone.DestroyNow();
        // The C# reference is still set after the destruction, yet the id is null as for no
        // object.
        Assert.Null(AssetLink.GetTypeId(gone));
    }
}
