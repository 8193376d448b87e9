/*
 * Tests video playback at two levels. A gated fake decoder, a factory that returns none and a
 * missing file pin down timing, the end event and failure handling, while clips made by ffmpeg
 * check real decoding, orientation and file names. The player takes its decoder from the static
 * VideoPlayer.decoderFactory, which tests replace and Dispose restores. Decoding runs on another
 * thread, so tests wait for it by polling with a limit, never by a fixed delay.
 */
using System.Diagnostics;

namespace Orix.Engine.Tests.Render;

[Collection("MediaGlobals")]
public sealed class VideoPlayerTests : RenderFixture
{
    readonly string _dir = Directory.CreateTempSubdirectory("orix-video-").FullName;
    readonly VideoDecoderFactory _savedFactory = VideoPlayer.decoderFactory;

    public override void Dispose()
    {
        // The factory is static and outlives the test. The folder goes last, once the engine that
        // played from it has been reset.
        VideoPlayer.decoderFactory = _savedFactory;
        base.Dispose();
        Directory.Delete(_dir, true);
    }

    // 16×8, 10 frames a second for half a second: blue, with the top half red.
    string MakeVideo()
    {
        string path = Path.Combine(_dir, "clip.mkv");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Five frames come out of this (10 a second for 0.5 seconds), so the last frame index is
        // 4. ArgumentList passes each entry as one argument, so the filter text needs no quoting.
        foreach (var a in new[] { "-v", "error", "-nostdin", "-f", "lavfi", "-i", "color=c=blue:s=16x8:r=10:d=0.5,drawbox=x=0:y=0:w=16:h=4:color=red:t=fill",
                     "-c:v", "ffv1", "-pix_fmt", "bgr0", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(20_000), "ffmpeg did not finish");
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        return path;
    }

    // The decoder runs ahead on its own thread (a real ffmpeg may be slow to start on a busy
    // machine): step until the condition holds, bounded by frames, leaving the decoder a moment each.
    static void StepUntil(Func<bool> done)
    {
        // Running out of frames is not reported here; the assertions after the call have to notice
        // that the condition never held.
        for (int i = 0; i < 20_000 && !done(); i++)
        {
            Engine.Step(0.02f);
            Thread.Sleep(2);
        }
    }

    // Frames of one colour each, handed out only as the test releases them.
    sealed class GatedDecoder(int frames) : IVideoDecoder
    {
        /// <summary>
        /// Starts with no permits, so ReadFrame blocks until the test releases some; each frame
        /// uses up one.
        /// </summary>
        public readonly SemaphoreSlim gate = new(0);
        /// <summary>
        /// Written on the decoder's thread and polled by the test, hence volatile.
        /// </summary>
        public volatile int reads;
        public int width => 2;
        public int height => 1;
        public double frameRate => 10;

        public bool ReadFrame(Color32[] pixels)
        {
            int n = reads;
            // Counting the refused read as well lets the test tell the end from the last frame:
            // with 3 frames, reads is 3 after the last one and 4 once the end was reported.
            if (n >= frames) { reads = n + 1; return false; }
            gate.Wait();
            // The red value names the frame: 0, 10, 20.
            Array.Fill(pixels, new Color32((byte)(n * 10), 0, 0, 255));
            reads = n + 1;
            return true;
        }

        /// <summary>
        /// Hands out enough permits to free a ReadFrame that is still waiting, so the decoder's
        /// thread is not left blocked.
        /// </summary>
        public void Dispose() => gate.Release(frames);
    }

    [Fact]
    public void A_decoder_slow_to_start_does_not_make_the_player_skip_the_beginning()
    {
        var decoder = new GatedDecoder(3);
        VideoPlayer.decoderFactory = (string _, out string error) => { error = ""; return decoder; };
        var player = new SceneObject("Splash").AddComponent<VideoPlayer>();
        player.url = "intro.mp4";
        int ended = 0;
        player.loopPointReached += _ => ended++;

        // Half a second passes with nothing decoded: longer than the whole video.
        for (int i = 0; i < 5; i++) Engine.Step(0.1f);
        // The steps above must not use up playing time: there is no picture yet, and the checks
        // below still expect frame 0 first.
        Assert.Null(player.texture);
        decoder.gate.Release(3);
        // Asked past its last frame: every frame is queued.
        for (int i = 0; i < 10_000 && decoder.reads <= 3; i++) Thread.Sleep(1);
        Assert.True(decoder.reads > 3, "the decoder was not read to its end");

        var seen = new List<(long frame, byte red, bool playing)>();
        // Steps of half a frame from the first decoded one: frame n shows from 0.1·n seconds.
        for (int i = 0; i < 3; i++)
        {
            // The steps add up to 0.05, 0.15 and 0.25 seconds, the middle of frames 0, 1 and 2,
            // clear of the borders where rounding could pick either neighbour.
            Engine.Step(i == 0 ? 0.05f : 0.1f);
            seen.Add((player.frame, player.texture!.GetPixel32(0, 0).r, player.isPlaying));
        }
        Assert.Equal(new[] { (0L, (byte)0, true), (1L, (byte)10, true), (2L, (byte)20, true) }, seen);
        Assert.Equal(0, ended);
        StepUntil(() => ended > 0);
        // The end is reported once, and the player stays on its last frame, index 2.
        Assert.Equal((1, 2L), (ended, player.frame));
    }

    [Fact]
    public void Plays_a_real_file_upright_draws_it_over_its_camera_with_its_alpha_and_reports_the_end()
    {
        // Fails with a clear message rather than passing silently where ffmpeg is absent.
        Assert.True(FfmpegVideoDecoder.available, "ffmpeg is needed (./orix installs it)");
        string path = MakeVideo();
        var player = new SceneObject("Splash").AddComponent<VideoPlayer>();
        player.url = path;
        player.targetCamera = _camera;
        player.targetCameraAlpha = 0.5f;
        int ended = 0;
        player.loopPointReached += _ => ended++;

        StepUntil(() => player.texture != null);
        Assert.True(player.isPlaying);
        var tex = player.texture!;
        Assert.Equal((16, 8), (tex.width, tex.height));
        // The test source passes through YUV: allow a step or two per channel.
        AssertNear(new Color32(0, 0, 255, 255), tex.GetPixel32(3, 1));
        // Texture rows count from the bottom, so y = 6 lies in the red top half and y = 1 in the
        // blue lower half; an upside-down frame would swap them.
        AssertNear(new Color32(255, 0, 0, 255), tex.GetPixel32(3, 6));

        var item = _backend.lastFrameItems.Single(i => ReferenceEquals(i.owner, player));
        // The lowest possible layer sorts the video ahead of the other items, so they are drawn on
        // top of it.
        Assert.Equal(int.MinValue, item.sortLayer);
        Assert.Equal(128, item.vertices[0].color.a);
        // The corner opposite the origin is the screen's full 200×100, so the small clip is
        // stretched to fill the view.
        Assert.Equal(new Vector2(200, 100), (Vector2)item.vertices[2].position);

        StepUntil(() => ended > 0);
        Assert.Equal(1, ended);
        Assert.False(player.isPlaying);
        Assert.Equal(4, player.frame);
    }

    static void AssertNear(Color32 expected, Color32 actual)
    {
        // Only the colour channels get a tolerance; alpha must match exactly.
        bool near = Math.Abs(expected.r - actual.r) <= 3 && Math.Abs(expected.g - actual.g) <= 3 && Math.Abs(expected.b - actual.b) <= 3 && expected.a == actual.a;
        Assert.True(near, $"expected about {expected}, got {actual}");
    }

    [Fact]
    public void Without_a_decoder_the_player_warns_and_ends_in_its_first_frame()
    {
        VideoPlayer.decoderFactory = (string _, out string error) => { error = "no video decoder (ffmpeg) is installed"; return null; };
        var player = new SceneObject("Splash").AddComponent<VideoPlayer>();
        player.url = "intro.mp4";
        int ended = 0;
        player.loopPointReached += _ => ended++;
        Engine.Step(0.016f);
        Assert.Equal(1, ended);
        Assert.False(player.isPlaying);
        Assert.Contains(_logged, l => l.type == LogType.Warning && l.text.Contains("cannot play 'intro.mp4'") && l.text.Contains("ends at once"));
        // A second step shows that the end event is not raised again.
        Engine.Step(0.016f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_missing_file_ends_at_once_and_camera_alpha_stays_within_0_and_1()
    {
        var player = new SceneObject("v").AddComponent<VideoPlayer>();
        // Automatic start is off, so the explicit Play call below is what meets the missing file.
        player.playOnAwake = false;
        player.url = Path.Combine(_dir, "none.mp4");
        bool ended = false;
        player.loopPointReached += _ => ended = true;
        player.Play();
        Engine.Step(0.016f);
        Assert.True(ended);
        player.targetCameraAlpha = 1.5f;
        Assert.Equal(1f, player.targetCameraAlpha);
        player.targetCameraAlpha = -0.05f;
        Assert.Equal(0f, player.targetCameraAlpha);
    }

    [Theory]
    [InlineData("-show_format.mkv")]
    [InlineData("concat:clip.mkv")]
    public void A_relative_file_name_that_looks_like_an_option_or_a_protocol_is_read_as_a_file(string name)
    {
        Assert.True(FfmpegVideoDecoder.available, "ffmpeg is needed (./orix installs it)");
        // Relative to the working folder, as a script's url may be.
        string file = Path.Combine(Environment.CurrentDirectory, name);
        File.Copy(MakeVideo(), file, true);
        try
        {
            // Open gets the bare name, since the full path would start with a folder and no longer
            // look like an option or a protocol.
            using var decoder = FfmpegVideoDecoder.Open(name, out string error);
            Assert.True(decoder != null, error);
            Assert.Equal((16, 8), (decoder!.width, decoder.height));
            var pixels = new Color32[16 * 8];
            // Reading a frame shows that ffmpeg found and decoded the file, beyond the size being
            // right.
            Assert.True(decoder.ReadFrame(pixels));
        }
        finally { File.Delete(file); }
    }
}
