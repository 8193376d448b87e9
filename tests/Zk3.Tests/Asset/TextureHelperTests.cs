/*
 * Checks how AssetManager makes, unloads and packs textures, and how it hands out its garbage dump
 * object. Each test builds its objects through AssetManager, acts on them, then reads IsAlive on
 * the references it kept. Where objects are unloaded or a scene changes, a frame is stepped before
 * the asserts, so the result is read after the engine has worked through the frame.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>Textures made with the fixed settings, unloading by origin, and the garbage dump.</summary>
public sealed class TextureHelperTests : AssetTestBase
{
    [Fact]
    public void Made_textures_carry_the_fixed_settings_and_upload_only_when_asked()
    {
        // The two calls differ in the last argument alone, so the native handle checked at the end
        // can depend on nothing else. The overload without a colour joins the loop to show that it
        // shares the same fixed settings.
        var kept = AssetManager.CreatTexture(3, 2, Color.red, TextureFormat.RGBA32, false);
        var sent = AssetManager.CreatTexture(3, 2, Color.red, TextureFormat.RGBA32, true);
        foreach (var t in new[] { kept, sent, AssetManager.CreatTexture(5, 5, TextureFormat.RGB24) })
        {
            Assert.Equal("temp_texture", t.name);
            Assert.Equal(HideFlags.HiddenAndNotSaved, t.hideFlags);
            Assert.Equal(TextureWrapMode.Clamp, t.wrapMode);
            Assert.Equal(FilterMode.Trilinear, t.filterMode);
            Assert.Equal(4, t.anisoLevel);
            Assert.Equal(1, t.mipmapCount);
        }
        // Pixel (2, 1) is the last one of a 3 by 2 texture, so a fill that stopped early would
        // show here.
        Assert.Equal(new Color32(255, 0, 0, 255), kept.GetPixel32(2, 1));
        Assert.Null(kept.nativeHandle);
        Assert.NotNull(sent.nativeHandle);
    }

    [Fact]
    public void Unloading_destroys_what_was_made_at_run_time_and_leaves_loaded_templates()
    {
        PackAndStart();
        var template = AssetManager.LoadPrefab("ui_x")!;
        var copy = ObjectTemplate.Instantiate(template)!;
        // The component goes on a child and not on the copy's root. That way the asserts can tell
        // which object UnLoadObject takes: the child dies while the copy above it lives on.
        var child = copy.transform.GetChild(0).sceneObject;
        var cmp = child.AddComponent<EmptyCmp>();
        var otherCopy = ObjectTemplate.Instantiate(template)!;
        var tex = AssetManager.CreatTexture(2, 2, TextureFormat.RGBA32);
        var mat = new Material(Shader.Find("UI/Default")!) { mainTexture = tex };
        var loadedTex = AssetManager.LoadTexture("tex_a", false)!;
        var loadedMat = new Material(Shader.Find("UI/Default")!) { mainTexture = loadedTex };

        AssetManager.UnLoadObject(template);
        AssetManager.UnLoadObject(cmp);           // a component of a copy takes its whole object
        // The null element checks that a gap in the array is passed over and does not stop the
        // unloading.
        AssetManager.UnLoadObjects(new EngineObject?[] { otherCopy, null });
        // One material holds a texture made at run time, the other a loaded one. Both materials
        // and both textures end up dead, but only the loaded texture can be had again by name.
        AssetManager.UnLoadMaterial(new[] { mat, loadedMat });
        Engine.Step(0f);

        // A loaded template survives UnLoadObject, while the copies made from it do not.
        Assert.True(template.IsAlive);
        Assert.False(child.IsAlive);
        Assert.True(copy.IsAlive);
        Assert.False(otherCopy.IsAlive);
        Assert.False(mat.IsAlive);
        Assert.False(tex.IsAlive);
        Assert.False(loadedMat.IsAlive);          // made at run time, whatever its texture
        Assert.False(loadedTex.IsAlive);
        // A loaded texture is unloaded, not lost: loading it again gives a live one.
        var again = AssetManager.LoadTexture("tex_a", false);
        Assert.True(again != null);
        Assert.NotSame(loadedTex, again);
    }

    [Fact]
    public void Packing_textures_gives_rectangles_and_a_material_and_can_free_the_sources()
    {
        var a = AssetManager.CreatTexture(4, 4, Color.red, TextureFormat.RGBA32, true);
        var b = AssetManager.CreatTexture(8, 2, Color.blue, TextureFormat.RGBA32, true);
        var rects = AssetManager.PackTextures(new[] { a, b }, out var mat, true, 1, 64);
        Assert.Equal(2, rects.Length);
        var packed = (Texture2D)mat.mainTexture!;
        Assert.Equal("Unlit/Transparent Colored", mat.shader!.name);
        Assert.Equal("temp_texture", packed.name);
        Assert.False(packed.isReadable);
        // Rectangles come in the order of the input array and in fractions of the packed texture:
        // a source 4 pixels wide in a 64 pixel wide result would give 0.0625. Dividing by the
        // actual width keeps the test free of the size the packer picks.
        Assert.Equal(4f / packed.width, rects[0].width, 5);
        Assert.Equal(8f / packed.width, rects[1].width, 5);
        Engine.Step(0f);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void The_garbage_dump_is_one_inactive_object_until_a_scene_change()
    {
        var dump = AssetManager.garbageDump;
        Assert.Same(dump, AssetManager.garbageDump);
        Assert.Equal("__GarbageDump__", dump.sceneObject.name);
        Assert.False(dump.sceneObject.activeSelf);
        // LoadScene only has to accept the request here; the old scene's objects are checked after
        // the next step.
        Assert.True(SceneManager.LoadScene("next"));
        Engine.Step(0f);
        // Reading the property again makes a new dump, because the earlier one went with its
        // scene. Code that keeps the reference across a scene change would hold a dead object.
        var again = AssetManager.garbageDump;
        Assert.False(dump.sceneObject.IsAlive);
        Assert.NotSame(dump, again);
        Assert.True(again.sceneObject.IsAlive);
    }
}
