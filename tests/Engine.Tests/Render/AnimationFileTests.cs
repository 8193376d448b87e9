/*
 * Feeds faulty clip and controller JSON to the readers and checks how the fault is reported. Read
 * directly, it comes as a FormatException whose message starts with the file name passed in and,
 * where a key is at fault, gives the path to it. Read from a bundle, it is logged as an error with
 * the entry's name and the asset comes back as null. A maintainer who rewords a message has to
 * keep the fragments listed here.
 */
namespace Orix.Engine.Tests.Render;

/// <summary>Malformed clip and controller files are refused with the file and the key, never with a crash.</summary>
[Collection("MediaGlobals")]
public sealed class AnimationFileTests : RenderFixture
{
    /// <summary>
    /// A valid clip with keys at 0 and 1 s, hence the length of 1 expected from the bundle.
    /// </summary>
    const string Clip = """{ "curves": [{ "property": "localPosition.x", "keys": [[0, 0], [1, 1]] }] }""";

    /// <summary>
    /// Paths count from zero: curves[0].keys[1] is the second key, and keys[0][1] the value of the
    /// first. Key times must strictly increase, so two keys at 0 are refused. A curve without a
    /// type is taken as Transform, which is why that name appears in the message. The file must
    /// have 'curves', though the bundle test below shows that the array may be empty.
    /// </summary>
    [Theory]
    [InlineData("""{ "curves": 3 }""", "key 'curves': must be an array")]
    [InlineData("""{ }""", "key 'curves': is missing")]
    [InlineData("""{ "curves": [{ "property": "localPosition.w", "keys": [[0, 1]] }] }""", "key 'curves[0].property': cannot animate Transform.localPosition.w")]
    [InlineData("""{ "curves": [{ "property": "localPosition.x", "keys": [[0, 1], [0, 2]] }] }""", "key 'curves[0].keys[1]': key times must increase")]
    [InlineData("""{ "curves": [{ "property": "localPosition.x", "keys": [[0, "a"]] }] }""", "key 'curves[0].keys[0][1]': must be a finite number")]
    [InlineData("""{ "curves": [{ "property": "localPosition.x", "keys": [] }] }""", "key 'curves[0].keys': needs at least one key")]
    [InlineData("""{ "wrapMode": "sideways", "curves": [] }""", "key 'wrapMode': 'sideways' is not one of")]
    [InlineData("""[1]""", "the file must hold a JSON object")]
    [InlineData("""{ "curves": [ """, "bad JSON")]
    public void Malformed_clips_name_the_file_and_key(string json, string expected)
    {
        // Assert.Throws wants this exact type, so a JSON parser exception leaking out of the "bad
        // JSON" case would fail.
        var e = Assert.Throws<FormatException>(() => AnimationJson.ReadClip(json, "walk.anim.json"));
        // The file name is checked apart from the rest, so the expected text can be just a
        // fragment.
        Assert.StartsWith("walk.anim.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Names used in 'to', 'parameter', 'clip' and 'defaultState' must be defined in the same file.
    /// A transition may lead back to its own state, but needs an exit time or a condition,
    /// otherwise nothing would say when to take it. The condition mode must suit the parameter's
    /// type: 'if' is refused for a float. Faults in an embedded clip carry the controller's path,
    /// as in states[0].clip.curves[0].property.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [] }""", "key 'states': needs at least one state")]
    [InlineData("""{ "states": [{ "name": "a" }, { "name": "a" }] }""", "key 'states[1].name': state 'a' is defined twice")]
    [InlineData("""{ "states": [{ "name": "a", "transitions": [{ "to": "b", "exitTime": 1 }] }] }""", "key 'states[0].transitions[0].to': no state 'b'")]
    [InlineData("""{ "states": [{ "name": "a", "transitions": [{ "to": "a" }] }] }""", "key 'states[0].transitions[0]': needs an exit time or at least one condition")]
    [InlineData("""{ "states": [{ "name": "a", "transitions": [{ "to": "a", "conditions": [{ "parameter": "p", "mode": "if" }] }] }] }""", "key 'states[0].transitions[0].conditions[0].parameter': no parameter 'p'")]
    [InlineData("""{ "parameters": [{ "name": "p", "type": "float" }], "states": [{ "name": "a", "transitions": [{ "to": "a", "conditions": [{ "parameter": "p", "mode": "if" }] }] }] }""", "conditions[0].mode': 'If' does not apply to the Float parameter 'p'")]
    [InlineData("""{ "parameters": [{ "name": "p", "type": "colour" }], "states": [{ "name": "a" }] }""", "key 'parameters[0].type': 'colour' is not one of")]
    [InlineData("""{ "parameters": [{ "name": "p", "type": "int", "default": 1.5 }], "states": [{ "name": "a" }] }""", "key 'parameters[0].default': must be a whole number")]
    [InlineData("""{ "states": [{ "name": "a", "clip": "none" }] }""", "key 'states[0].clip': no clip 'none' under 'clips'")]
    [InlineData("""{ "states": [{ "name": "a", "clip": { "curves": [{ "property": "x" }] } }] }""", "key 'states[0].clip.curves[0].property': cannot animate Transform.x")]
    [InlineData("""{ "defaultState": "z", "states": [{ "name": "a" }] }""", "key 'defaultState': no state 'z'")]
    [InlineData("""{ "anyState": [{ "to": "q", "exitTime": 1 }], "states": [{ "name": "a" }] }""", "key 'anyState[0].to': no state 'q'")]
    public void Malformed_controllers_name_the_file_and_key(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => AnimatorController.FromJson(json, "hero.controller.json"));
        Assert.StartsWith("hero.controller.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Bundles_carry_clips_and_controllers_and_a_bad_entry_is_logged_with_its_name_and_key()
    {
        // Two good entries and one whose state name is a number. The bundle must still load, and
        // the fault must cost only its own entry.
        var bytes = new BundleWriter()
            .AddEntry("walk", AssetKind.Clip, "", System.Text.Encoding.UTF8.GetBytes(Clip))
            .AddEntry("hero", AssetKind.Controller, "", """{ "states": [{ "name": "idle", "clip": {"curves": []} }] }"""u8.ToArray())
            .AddEntry("broken", AssetKind.Controller, "", """{ "states": [{ "name": 5 }] }"""u8.ToArray())
            .SetTrailer(1, 0).ToArray();
        var bundle = Bundle.LoadFromMemory(bytes, "anim.orix3d")!;
        Assert.Equal(1f, Assert.IsType<AnimationClip>(bundle.LoadAsset("walk", typeof(AnimationClip))).length);
        // Asked for by the base type, the entry comes back as the concrete AnimatorController.
        var ctl = Assert.IsType<AnimatorController>(bundle.LoadAsset("hero", typeof(RuntimeAnimatorController)));
        // The file sets no 'defaultState', so its only state becomes the entry state.
        Assert.Equal("idle", ctl.entryState!.name);

        Assert.True(bundle.LoadAsset("broken", typeof(RuntimeAnimatorController)) == null);
        // One log line has to hold both the entry name and the key, so the reader can find the
        // fault from that line alone.
        Assert.Contains(_logged, l => l.type == LogType.Error && l.text.Contains("broken") && l.text.Contains("key 'states[0].name': must be a text"));
    }
}
