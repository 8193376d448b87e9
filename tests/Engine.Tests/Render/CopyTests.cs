/*
 * Builds one object carrying a sprite renderer, light, collider, animation and animator, each with
 * settings unlike a new component's, and instantiates it. The copy must hold equal values and
 * share the same assets (sprite, material, clip, controller), yet run on its own state.
 */
namespace Orix.Engine.Tests.Render;

/// <summary>Copies made at run time keep what the new component kinds hold.</summary>
[Collection("MediaGlobals")]
public sealed class CopyTests : RenderFixture
{
    [Fact]
    public void A_copied_object_keeps_its_renderer_light_collider_animation_and_animator_settings()
    {
        // The layer must exist before a renderer names it, because an unknown name falls back to
        // Default.
        SortingLayer.Define("Front");
        var sr = AddSprite("hero", Vector3.zero);
        var obj = sr.sceneObject;
        var mat = new Material(Shader.Find("Sprites/Default")!) { name = "m" };
        sr.sharedMaterial = mat;
        sr.color = Color.green;
        sr.flipY = true;
        sr.sortingOrder = 4;
        sr.sortingLayerName = "Front";
        obj.AddComponent<Light>().intensity = 0.3f;
        obj.AddComponent<BoxCollider>().size = new Vector3(2f, 3f, 4f);
        var anim = obj.AddComponent<Animation>();
        var clip = AnimationJson.ReadClip("""{ "curves": [{ "property": "localPosition.x", "keys": [[0, 0], [1, 4]] }] }""", "walk.anim.json");
        anim.AddClip(clip, "walk");
        anim.playAutomatically = false;
        var ctl = AnimatorController.FromJson("""{ "states": [{ "name": "idle" }] }""", "c.controller.json");
        obj.AddComponent<Animator>().runtimeAnimatorController = ctl;

        var copy = EngineObject.Instantiate(obj)!;

        var csr = copy.GetComponent<SpriteRenderer>()!;
        Assert.Same(sr.sprite, csr.sprite);
        Assert.Same(mat, csr.sharedMaterial);
        Assert.Equal(Color.green, csr.color);
        Assert.True(csr.flipY);
        Assert.Equal((4, "Front"), (csr.sortingOrder, csr.sortingLayerName));
        // Reading material gives each renderer its own copy and puts it in the shared slot, so
        // this must come after the sharedMaterial check above.
        Assert.NotSame(csr.material, sr.material);
        Assert.Equal(0.3f, copy.GetComponent<Light>()!.intensity);
        Assert.Equal(new Vector3(2f, 3f, 4f), copy.GetComponent<BoxCollider>()!.size);
        var canim = copy.GetComponent<Animation>()!;
        Assert.Same(clip, canim.GetClip("walk"));
        Assert.False(canim.playAutomatically);
        canim.Play("walk");
        // The clip runs from 0 to 4 over one second, so half a second gives 2. Reading it on the
        // copy's transform shows that the copied animation moves the copy.
        canim.Advance(0.5f);
        Assert.Equal(2f, copy.transform.localPosition.x, 4);
        var canimator = copy.GetComponent<Animator>()!;
        Assert.Same(ctl, canimator.runtimeAnimatorController);
        Assert.True(canimator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }
}
