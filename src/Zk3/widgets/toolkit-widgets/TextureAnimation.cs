/*
 * Plays a list of textures on a UITexture at a fixed rate. Play stores the settings, Reset shows
 * the first texture, and OnFrame counts dt down and shows the next one when it runs out. Between
 * calls index names the texture to show next, not the one on screen, so OnFrame handles an index
 * past either end before it calls Show.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Flips through a list of textures on the toolkit texture widget on its object.</summary>
public sealed class TextureAnimation : Behaviour
{
    public enum Style { Once = 0, Repeat = 1, Loop = 2 }

    public Texture2D[]? textures;
    public bool autoPlay;
    public int framePerSec = 12;
    public Vector2 size;
    public Style style = Style.Once;
    public Action<TextureAnimation>? onFinished;
    public UITexture? utx;
    public int index;
    public int direction = 1;
    public float dt;

    protected override void OnAwake()
    {
        if (utx == null) utx = GetComponent<UITexture>();
        if (utx == null) utx = sceneObject.AddComponent<UITexture>();
        // Idle until played, unless it plays from the start.
        enabled = autoPlay;
    }

    protected override void OnEnable()
    {
        if (textures == null || textures.Length == 0) enabled = false;
    }

    /// <summary>
    /// Turns a total duration into a rate, rounded up: 12 textures over 5 seconds give 2.4, so 3
    /// per second. The floor of 0.01 keeps a zero time from dividing by zero.
    /// </summary>
    public void Play(float time, Style style, Texture2D[]? textures) =>
        Play(textures == null ? 0 : (int)MathF.Ceiling(textures.Length / MathF.Max(time, 0.01f)), style, textures);

    public void Play(int framePerSec, Style style, Texture2D[]? textures)
    {
        this.textures = textures;
        if (textures == null || textures.Length == 0) return;
        this.style = style;
        this.framePerSec = framePerSec;
        Reset();
        enabled = true;
    }

    public void Reset()
    {
        index = 0;
        direction = 1;
        dt = 0f;
        if (utx != null && textures is { Length: > 0 }) Show();
    }

    void Show()
    {
        var t = textures![index];
        utx!.mainTexture = t;
        // A zero size means the widget takes the dimensions of each texture in turn.
        if (size == Vector2.zero) { if (t != null) utx.SetDimensions(t.width, t.height); }
        else utx.SetDimensions((int)size.x, (int)size.y);
        index += direction;
    }

    protected override void OnFrame()
    {
        if (textures == null || textures.Length == 0 || utx == null) { enabled = false; return; }
        if (dt > 0f) { dt -= Time.deltaTime; return; }
        dt = 1f / Math.Max(1, framePerSec);
        int n = textures.Length;
        // Loop runs back and forth and shows each end twice: three textures give 0, 1, 2, 2, 1, 0,
        // 0, 1. Once finishes here, one interval after its last texture appeared.
        if (index < 0)
        {
            if (style == Style.Loop) { index = 0; direction = 1; }
            else { Finish(); return; }
        }
        else if (index >= n)
        {
            switch (style)
            {
                case Style.Loop: index = n - 1; direction = -1; break;
                case Style.Repeat: index = 0; break;
                default: Finish(); return;
            }
        }
        Show();
    }

    void Finish()
    {
        // Disabled before the callback, so a Play called from onFinished stays enabled.
        enabled = false;
        onFinished?.Invoke(this);
    }
}
