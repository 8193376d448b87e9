using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>A particle effect that follows the finger and plays while a finger is down.</summary>
public class PressEffect : Behaviour
{
    /// <summary>The effect that was kept across scene loads; later ones stay with their scenes.</summary>
    static PressEffect? s_kept;

    public Camera? cam;
    public Transform? pressTrans;
    public NUIParticle? pressPartical;

    protected override void OnStart()
    {
        if (pressTrans == null) pressTrans = transform;
        if (s_kept == null)
        {
            s_kept = this;
            SceneObject.KeepAcrossScenes(pressTrans.root.sceneObject);
        }
        if (cam == null) cam = UICamera.FindCameraForLayer(sceneObject.layer);
    }

    protected override void OnFrame()
    {
        if (pressPartical == null || pressTrans == null) return;
        if (Input.touchCount > 0)
        {
            var screen = Input.GetTouch(0).position;
            if (cam != null)
            {
                var viewport = cam.ScreenToViewportPoint(new Vector3(screen.x, screen.y, 0f));
                viewport.z = pressTrans.position.z;
                pressTrans.position = cam.ViewportToWorldPoint(viewport);
            }
            // Without a camera the toolkit's world is the screen in pixels.
            else pressTrans.position = new Vector3(screen.x, screen.y, pressTrans.position.z);
            if (!pressPartical.isPlaying) pressPartical.Play(true);
        }
        else if (pressPartical.isPlaying) pressPartical.Stop(true);
    }

    protected override void OnDisable()
    {
        if (pressPartical != null) pressPartical.Stop(true);
    }

    protected override void OnDestroyed()
    {
        if (s_kept == this) s_kept = null;
    }
}
