/*
 * Exercises dynamic font glyphs and audio playback, both of which lean on global engine state. The
 * constructor and Dispose each call Engine.Reset, and xUnit builds a new instance per case, so no
 * time, pause flag or object carries over. Font tests call the font directly. Audio tests get a
 * source from Source and move time through Engine.Step, so an expected position is simply the sum
 * of the steps that counted.
 */
namespace Orix.Engine.Tests.Media;

[Collection("MediaGlobals")]
public sealed class FontAudioTests : IDisposable
{
    public FontAudioTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Theory]
    [InlineData('A', 32, 16)]
    [InlineData('中', 32, 32)]
    [InlineData('ア', 20, 20)]
    public void Glyphs_exist_only_after_request_with_fixed_advances(char c, int size, int advance)
    {
        var font = new Font("test");
        // A lookup does not create the glyph; only the request on the next line does.
        Assert.False(font.GetCharacterInfo(c, out _, size));
        font.RequestCharactersInTexture(c.ToString(), size);
        Assert.True(font.GetCharacterInfo(c, out var info, size));
        Assert.Equal(advance, info.advance);
        Assert.True(info.uvTopLeft.y > info.uvBottomLeft.y && info.uvBottomRight.x > info.uvBottomLeft.x);
        // Glyphs are kept per size, so a request at 32 does not answer a lookup at 33.
        Assert.False(font.GetCharacterInfo(c, out _, size + 1));
    }

    [Fact]
    public void Growing_atlas_raises_rebuilt_and_keeps_earlier_glyphs()
    {
        var font = new Font("grow");
        int rebuilt = 0;
        // The event is static and may fire for other fonts, hence the identity check. A named
        // function lets the finally block remove the same handler.
        void OnRebuilt(Font f) { if (ReferenceEquals(f, font)) rebuilt++; }
        Font.textureRebuilt += OnRebuilt;
        try
        {
            font.RequestCharactersInTexture("A", 16);
            Assert.Equal(0, rebuilt);
            int before = font.texture.width;
            // 200 distinct characters at size 32 need far more room than the one small letter,
            // which forces the atlas to grow.
            font.RequestCharactersInTexture(new string(Enumerable.Range(0x4E00, 200).Select(i => (char)i).ToArray()), 32);
            Assert.True(rebuilt > 0);
            Assert.True(font.texture.width > before);
            Assert.True(font.GetCharacterInfo('A', out _, 16));
            // The material has to show the grown atlas, or text would be drawn from the old one.
            Assert.Same(font.texture, font.material.mainTexture);
        }
        finally { Font.textureRebuilt -= OnRebuilt; }
    }

    static AudioSource Source(float seconds)
    {
        var src = new SceneObject("audio").AddComponent<AudioSource>();
        src.playOnAwake = false;
        // At 100 samples a second, 0.5 s becomes 50 mono samples.
        src.clip = AudioClip.Create("tone", (int)(seconds * 100), 1, 100, false);
        return src;
    }

    [Fact]
    public void Source_advances_with_time_and_stops_at_the_end()
    {
        var src = Source(1f);
        src.Play();
        for (int i = 0; i < 5; i++) Engine.Step(0.1f);
        Assert.True(src.isPlaying);
        Assert.Equal(0.5f, src.time, 3);
        // A paused listener holds the position at 0.5 s although the engine still steps.
        AudioListener.pause = true;
        Engine.Step(0.1f);
        Assert.Equal(0.5f, src.time, 3);
        AudioListener.pause = false;
        // Six more steps make 1.1 s in all, one step beyond the clip's end, so float rounding
        // cannot decide the result.
        for (int i = 0; i < 6; i++) Engine.Step(0.1f);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Disabled_source_pauses_and_resumes_where_it_was()
    {
        var src = Source(2f);
        src.Play();
        for (int i = 0; i < 3; i++) Engine.Step(0.1f);
        src.enabled = false;
        // The 0.5 s spent disabled does not count: the position stays at 0.3 s.
        Engine.Step(0.5f);
        src.enabled = true;
        Assert.True(src.isPlaying);
        Assert.Equal(0.3f, src.time, 3);
    }

    [Fact]
    public void Looping_source_wraps_and_one_shot_counts_as_playing()
    {
        var src = Source(0.5f);
        src.loop = true;
        src.Play();
        // 0.7 s into a 0.5 s loop leaves 0.2 s.
        for (int i = 0; i < 7; i++) Engine.Step(0.1f);
        Assert.True(src.isPlaying);
        Assert.Equal(0.2f, src.time, 3);
        src.Stop();
        // The source was stopped first, so isPlaying can only come from this 0.2 s one-shot, which
        // three steps outlast.
        src.PlayOneShot(AudioClip.Create("blip", 20, 1, 100, false), 0.5f);
        Assert.True(src.isPlaying);
        for (int i = 0; i < 3; i++) Engine.Step(0.1f);
        Assert.False(src.isPlaying);
    }
}
