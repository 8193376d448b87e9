namespace Orix.Engine.Toolkit;

/// <summary>
/// The top of a widget tree: scales it so that its active height in design units fills the screen
/// height, with its origin at the screen centre (one unit per design pixel). Flexible: the screen's
/// own pixels (between a minimum and a maximum height). Constrained: the design size, fitted to the
/// screen by its width, its height, both (all of it on screen) or neither (it covers the screen).
/// ConstrainedOnMobiles: constrained on phones, flexible on the desktop.
/// </summary>
public sealed class UIRoot : Behaviour
{
    public enum Scaling { Flexible = 0, Constrained = 1, ConstrainedOnMobiles = 2 }

    /// <summary>The design size roots made from now on start with: the game's once the run has read it.</summary>
    public static int defaultManualWidth = 1280, defaultManualHeight = 720;

    static readonly List<UIRoot> s_list = new();

    public static IReadOnlyList<UIRoot> list => s_list;

    public Scaling scalingStyle = Scaling.Constrained;
    public int manualWidth = defaultManualWidth;
    public int manualHeight = defaultManualHeight;
    public int minimumHeight = 320;
    public int maximumHeight = 1536;
    /// <summary>Constrained: the design width fits the screen.</summary>
    public bool fitWidth;
    /// <summary>Constrained: the design height fits the screen.</summary>
    public bool fitHeight = true;

    /// <summary>The style in effect here: phones take the constrained one, the desktop the flexible.</summary>
    public Scaling activeScaling =>
        scalingStyle == Scaling.ConstrainedOnMobiles ? (Application.isMobilePlatform ? Scaling.Constrained : Scaling.Flexible) : scalingStyle;

    /// <summary>The height in design units the screen shows.</summary>
    public int activeHeight
    {
        get
        {
            int sh = Math.Max(1, Screen.height);
            if (activeScaling == Scaling.Flexible) return Math.Clamp(sh, minimumHeight, Math.Max(minimumHeight, maximumHeight));
            int h = Math.Max(1, manualHeight), w = Math.Max(1, manualWidth);
            float aspect = Math.Max(1, Screen.width) / (float)sh, design = w / (float)h;
            int byWidth = Math.Max(1, (int)MathF.Round(w / aspect, MidpointRounding.AwayFromZero));
            if (fitWidth && fitHeight) return design > aspect ? byWidth : h;   // all of the design on screen
            if (fitWidth) return byWidth;
            if (fitHeight) return h;
            return design < aspect ? byWidth : h;                             // the design covers the screen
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
