namespace Orix.Engine.Toolkit;

/// <summary>
/// The top of a widget tree: scales it so that the design height fills the screen height, with
/// its origin at the screen centre (one unit per design pixel).
/// </summary>
public sealed class UIRoot : Behaviour
{
    public enum Scaling { Flexible = 0, Constrained = 1 }

    static readonly List<UIRoot> s_list = new();

    public static IReadOnlyList<UIRoot> list => s_list;

    public Scaling scalingStyle = Scaling.Constrained;
    public int manualHeight = 720;
    public int minimumHeight = 320;
    public int maximumHeight = 1536;

    /// <summary>The height in design units the screen shows.</summary>
    public int activeHeight
    {
        get
        {
            if (scalingStyle == Scaling.Flexible) return Math.Clamp(Math.Max(1, Screen.height), minimumHeight, maximumHeight);
            return Math.Max(1, manualHeight);
        }
    }

    /// <summary>Design units per screen pixel: a pointer movement in pixels times this is a movement in widget units.</summary>
    public float pixelSizeAdjustment => activeHeight / (float)Math.Max(1, Screen.height);

    protected override void OnEnable()
    {
        if (!s_list.Contains(this)) s_list.Add(this);
        UpdateScale();
    }

    protected override void OnDisable() => s_list.Remove(this);

    protected override void OnLateFrame() => UpdateScale();

    /// <summary>Without an event camera world units are screen pixels, so the root places itself on the screen.</summary>
    public void UpdateScale()
    {
        var cam = UICamera.FindCameraForLayer(sceneObject.layer);
        float s = cam != null && cam.orthographic ? 2f * cam.orthographicSize / activeHeight : 1f / pixelSizeAdjustment;
        var scale = new Vector3(s, s, s);
        if (transform.localScale != scale) transform.localScale = scale;
        if (cam == null)
        {
            var centre = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
            if (transform.localPosition != centre) transform.localPosition = centre;
        }
    }

    public static void Broadcast(string message, object? arg = null)
    {
        foreach (var r in s_list.ToArray())
            if (r != null) r.sceneObject.BroadcastMessage(message, arg);
    }
}
