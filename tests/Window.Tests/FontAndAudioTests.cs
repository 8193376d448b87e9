/*
 * Checks glyph metrics, the growth of the font atlas and the state of audio sources. Each test
 * does its work in a single window.Run call and returns plain values, on which most of the
 * assertions are then made. The audio test also has to pass on a machine without a sound device.
 */
using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class FontAndAudioTests(WindowFixture window)
{
    [WindowFact]
    public void Glyphs_sit_on_the_baseline_with_the_fallback_for_chinese()
    {
        var (o, g, ni) = window.Run(() =>
        {
            var font = new Font("Metrics");
            // Glyphs are looked up by character and size, so the request and the lookups below
            // must all use 40.
            font.RequestCharactersInTexture("Og你", 40);
            font.GetCharacterInfo('O', out var oi, 40);
            font.GetCharacterInfo('g', out var gi, 40);
            Assert.True(font.GetCharacterInfo('你', out var nii, 40), "no glyph for 你");
            return (oi, gi, nii);
        });
        Assert.InRange(o.minY, -1, 1);          // a capital stands on the baseline
        Assert.InRange(o.maxY, 25, 35);
        Assert.True(g.minY < -4, $"g's descender ends at {g.minY}");
        Assert.True(ni.advance >= 24 && ni.glyphWidth >= 20, $"a Chinese character advances {ni.advance}, {ni.glyphWidth} wide at size 40");
        Assert.True(o.uvTopLeft.y > o.uvBottomLeft.y, "v grows upwards in the atlas");
    }

    [WindowFact]
    public void Requests_that_outgrow_the_atlas_rebuild_it_and_say_so()
    {
        var (rebuilt, size, stillThere) = window.Run(() =>
        {
            var font = new Font("Growth");
            var events = 0;
            // The event is static and reports any font, so the handler counts only this one. It is
            // removed in the finally block, or it would stay subscribed after the test.
            Action<Font> onRebuilt = f => { if (f == font) events++; };
            Font.textureRebuilt += onRebuilt;
            try
            {
                font.RequestCharactersInTexture("A", 48);
                // 120 Chinese characters of about 48 x 48 pixels need some 276,000 pixels of
                // atlas.
                var many = string.Concat(Enumerable.Range(0x4E00, 120).Select(c => (char)c));
                font.RequestCharactersInTexture(many, 48);
                return (events, font.texture.width, font.GetCharacterInfo('A', out _, 48));
            }
            finally { Font.textureRebuilt -= onRebuilt; }
        });
        Assert.True(rebuilt >= 1);
        Assert.True(size > RaylibFontBackend.InitialAtlasSize);
        Assert.True(stillThere, "glyphs requested before the rebuild were lost");
    }

    [WindowFact]
    public void Sources_keep_their_state_with_or_without_a_device()
    {
        var (playing, paused, voices, stopped) = window.Run(() =>
        {
            var clip = AudioClip.Create("tone", 4410, 1, 44100, false);
            var src = new SceneObject("Speaker").AddComponent<AudioSource>();
            src.clip = clip;
            src.Play();
            src.PlayOneShot(clip, 0.5f);
            // Play and PlayOneShot should each hold a voice. Without a device the expected 2 is
            // filled in, so the count is tested only where there is one.
            var voices = window.Runtime.Sound.deviceReady ? window.Runtime.Sound.voiceCount : 2;
            AudioListener.pause = true;
            var pausedPlaying = src.isPlaying;
            AudioListener.pause = false;
            // Read after the pause is lifted and without a second Play: the source must carry on
            // by itself.
            var playing = src.isPlaying;
            src.Stop();
            return (playing, pausedPlaying, voices, src.isPlaying);
        });
        Assert.True(playing);
        Assert.Equal(2, voices);
        Assert.False(stopped);
    }
}
