using System.Diagnostics;

namespace Orix.Engine.Tests.Render;

[Collection("MediaGlobals")]
public sealed class VideoPlayerTests : RenderFixture
{
    readonly string _dir = Directory.CreateTempSubdirectory("orix-video-").FullName;
    readonly VideoDecoderFactory _savedFactory = VideoPlayer.decoderFactory;

    public override void Dispose()
    {
        VideoPlayer.decoderFactory = _savedFactory;
        base.Dispose();
        Directory.Delete(_dir, true);
    }

    // 16×8, 10 frames a second for half a second: blue, with the top half red.
    string MakeVideo()
    {
        string path = Path.Combine(_dir, "clip.mkv");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-v", "error", "-nostdin", "-f", "lavfi", "-i", "color=c=blue:s=16x8:r=10:d=0.5,drawbox=x=0:y=0:w=16:h=4:color=red:t=fill",
                     "-c:v", "ffv1", "-pix_fmt", "bgr0", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(20_000), "ffmpeg did not finish");
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        return path;
    }

    // The decoder runs ahead on its own thread: step until the condition holds, for a bounded number of frames.
    static void StepUntil(Func<bool> done)
    {
        for (int i = 0; i < 2000 && !done(); i++)
        {
            Engine.Step(0.02f);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Plays_a_real_file_upright_draws_it_over_its_camera_with_its_alpha_and_reports_the_end()
    {
        Assert.True(FfmpegVideoDecoder.available, "ffmpeg is needed (./orix installs it)");
        string path = MakeVideo();
        var player = new SceneObject("Splash").AddComponent<VideoPlayer>();
        player.url = path;
        player.targetCamera = camera;
        player.targetCameraAlpha = 0.5f;
        int ended = 0;
        player.loopPointReached += _ => ended++;

        StepUntil(() => player.texture != null);
        Assert.True(player.isPlaying);
        var tex = player.texture!;
        Assert.Equal((16, 8), (tex.width, tex.height));
        // The test source passes through YUV: allow a step or two per channel.
        AssertNear(new Color32(0, 0, 255, 255), tex.GetPixel32(3, 1));
        AssertNear(new Color32(255, 0, 0, 255), tex.GetPixel32(3, 6));

        var item = backend.lastFrameItems.Single(i => ReferenceEquals(i.owner, player));
        Assert.Equal(int.MinValue, item.sortLayer);
        Assert.Equal(128, item.vertices[0].color.a);
        Assert.Equal(new Vector2(200, 100), (Vector2)item.vertices[2].position);

        StepUntil(() => ended > 0);
        Assert.Equal(1, ended);
        Assert.False(player.isPlaying);
        Assert.Equal(4, player.frame);
    }

    static void AssertNear(Color32 expected, Color32 actual)
    {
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
        Assert.Contains(logged, l => l.type == LogType.Warning && l.text.Contains("cannot play 'intro.mp4'") && l.text.Contains("ends at once"));
        Engine.Step(0.016f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_missing_file_ends_at_once_and_camera_alpha_stays_within_0_and_1()
    {
        var player = new SceneObject("v").AddComponent<VideoPlayer>();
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
}
