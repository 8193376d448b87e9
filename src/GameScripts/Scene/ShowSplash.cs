using Orix.Engine;

/// <summary>Fades the splash video out over its camera once it has played to its end.</summary>
public class ShowSplash : Behaviour
{
    const string SplashName = "Splash";
    const float FadePerFrame = 0.05f;

    [NotSaved] public VideoPlayer? videoPlayer;

    /// <summary>The video's last known camera alpha.</summary>
    public static float alpha;

    /// <summary>Set once the video has reached its end; stays set for the rest of the run.</summary>
    public static bool isPlay;

    protected override void OnStart()
    {
        var splash = SceneObject.Find(SplashName);
        videoPlayer = splash != null ? splash.GetComponent<VideoPlayer>() : null;
        if (videoPlayer == null) return;
        alpha = videoPlayer.targetCameraAlpha;
        videoPlayer.loopPointReached += EndVideo;
    }

    public void EndVideo(VideoPlayer source) => isPlay = true;

    protected override void OnFrame()
    {
        if (!isPlay || videoPlayer == null) return;
        videoPlayer.targetCameraAlpha = alpha - FadePerFrame;
        alpha = videoPlayer.targetCameraAlpha;
    }

    protected override void OnDestroyed()
    {
        if (videoPlayer != null) videoPlayer.loopPointReached -= EndVideo;
    }
}
