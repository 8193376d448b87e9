/*
 * Checks animation clips by sampling them at given times, by playing them through the Animation
 * component, and by driving sprites, lights and materials. Clip builds a 2 s clip whose x rises to
 * 10 and falls back to 4, so a wrong wrap or direction shows in the value. Results are read from
 * the scene objects, which sampling writes to directly.
 */
namespace Orix.Engine.Tests.Render;

[Collection("MediaGlobals")]
public sealed class AnimationTests : RenderFixture
{
    // x goes 0 → 10 over the first second, then back to 4 at 2 s.
    static AnimationClip Clip(WrapMode mode)
    {
        // With two dollar signs only the doubled braces are filled in, so the single JSON braces
        // need no escaping.
        var c = AnimationJson.ReadClip($$"""
            { "wrapMode": "{{mode}}", "curves": [
              { "property": "localPosition.x", "keys": [[0, 0], [1, 10], [2, 4]] },
              { "path": "child", "property": "localScale.y", "keys": [[0, 1], [2, 3]] } ] }
            """, "move.anim.json");
        return c;
    }

    /// <summary>
    /// Values are linear between keys. Once holds the end, so 3 s gives x = 4. Loop wraps 2.5 s to
    /// 0.5 s, x = 5. PingPong runs backwards after 2 s, so 2.5 s reads 1.5 s: x = 10 - 3 = 7 and
    /// scale 2.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 0.5f, 5f, 1.5f)]
    [InlineData(WrapMode.Once, 1.5f, 7f, 2.5f)]
    [InlineData(WrapMode.Once, 3f, 4f, 3f)]
    [InlineData(WrapMode.Loop, 2.5f, 5f, 1.5f)]
    [InlineData(WrapMode.Loop, 5f, 10f, 2f)]
    [InlineData(WrapMode.PingPong, 2.5f, 7f, 2.5f)]
    [InlineData(WrapMode.PingPong, 3.5f, 5f, 1.5f)]
    public void Clip_samples_curves_at_known_times_by_wrap_mode(WrapMode mode, float time, float x, float scaleY)
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        // The clip finds this object by the path "child" below the sampled root, so it must be
        // attached first.
        child.transform.SetParent(root.transform, false);
        var clip = Clip(mode);
        Assert.Equal(2f, clip.length);
        clip.SampleAnimation(root, time);
        Assert.Equal(x, root.transform.localPosition.x, 4);
        Assert.Equal(scaleY, child.transform.localScale.y, 4);
    }

    [Fact]
    public void Animation_plays_clips_by_name_and_a_clip_played_once_stops_at_its_end()
    {
        var obj = new SceneObject("a");
        var anim = obj.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(Clip(WrapMode.Once), "move");
        anim.AddClip(Clip(WrapMode.Loop), "loop");
        Assert.False(anim.isPlaying);
        // An unknown name gives false and a warning, not an exception.
        Assert.False(anim.Play("missing"));
        Assert.Contains(_logged, l => l.type == LogType.Warning && l.text.Contains("no clip named 'missing'"));

        Assert.True(anim.Play("move"));
        Assert.True(anim.IsPlaying("move"));
        for (int i = 0; i < 5; i++) Engine.Step(0.1f);
        Assert.Equal(5f, obj.transform.localPosition.x, 3);
        // 2.5 s in all, past the 2 s end. The clip stops, but its last value, 4, stays on the
        // object.
        for (int i = 0; i < 20; i++) Engine.Step(0.1f);
        Assert.False(anim.isPlaying);
        Assert.Equal(4f, obj.transform.localPosition.x, 3);

        anim.Play("loop");
        // Advance moves this component alone, in one go: 2.5 s wraps to 0.5 s, so x = 5.
        anim.Advance(2.5f);
        Assert.True(anim.isPlaying);
        Assert.Equal(5f, obj.transform.localPosition.x, 3);
        anim.Stop();
        Assert.False(anim.isPlaying);
        // Stop leaves the pose as it is and does not rewind.
        Assert.Equal(5f, obj.transform.localPosition.x, 3);
    }

    [Fact]
    public void Clips_drive_sprite_colour_light_intensity_and_material_properties()
    {
        var obj = new SceneObject("fx");
        var sr = AddSprite("sprite", Vector3.zero);
        sr.transform.SetParent(obj.transform, false);
        var light = obj.AddComponent<Light>();
        var clip = AnimationJson.ReadClip("""
            { "curves": [
              { "path": "sprite", "type": "SpriteRenderer", "property": "color.a", "keys": [[0, 1], [1, 0]] },
              { "type": "Light", "property": "intensity", "keys": [[0, 0], [1, 2]] },
              { "path": "sprite", "type": "Renderer", "property": "material._Glow", "keys": [[0, 0], [1, 8]] },
              { "path": "sprite", "type": "Renderer", "property": "material._Color.g", "keys": [[0, 1], [1, 0]] } ] }
            """, "fx.anim.json");
        // Taken before sampling, so the last check can show that animating the material left the
        // shared one white and changed only the renderer's own.
        var shared = sr.sharedMaterial!;
        // A quarter of the way along, alpha and green fall to 0.75, intensity reaches 0.5 and
        // _Glow reaches 2.
        clip.SampleAnimation(obj, 0.25f);
        Assert.Equal(0.75f, sr.color.a, 4);
        Assert.Equal(0.5f, light.intensity, 4);
        Assert.Equal(2f, sr.material!.GetFloat("_Glow"), 4);
        Assert.Equal(0.75f, sr.material!.color.g, 4);
        Assert.Equal(Color.white, shared.color);
    }
}
