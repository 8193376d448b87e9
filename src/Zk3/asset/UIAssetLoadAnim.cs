/*
 * Builds one mesh from an optional mask quad and a ring of dot quads. Creat binds a progress
 * source to a new or existing animation under the target, OnFrame then drives the fade and the
 * removal, and PopulateMesh redraws the ring. Shape and colours live in static arrays that
 * UpdateRing refreshes at most once a frame for an unchanged positive dot count, so animations
 * turn in step.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// The canvas loading animation: a ring of eight dots whose bright dot circles once a second,
/// optionally over a dark mask. Bound to a progress source; fades out and removes itself when the
/// progress is done, and disappears at once when the source is gone.
/// </summary>
public sealed class UIAssetLoadAnim : MaskableGraphic
{
    const string ChildName = "asset_loader_anim";
    /// <summary>
    /// Alpha per second of unscaled time: a full fade takes 1 / 5 = 0.2 seconds, even when the game
    /// is paused by time scale.
    /// </summary>
    const float FadeSpeed = 5f;

    public static Color colorFrom = new(1f, 1f, 1f, 0.8f);
    public static Color colorTo = new(1f, 1f, 1f, 0.2f);
    public static Color colorBg = new(0f, 0f, 0f, 0.33f);
    public static int dotNum = 8;

    static int s_lastFrame = -1;
    static Vector3[] s_verts = Array.Empty<Vector3>();
    static Color[] s_cols = new Color[32];
    /// <summary>
    /// The mask samples only the middle eighth of the texture (7/16 to 9/16), which lets it share
    /// one mesh and texture with the dots.
    /// </summary>
    static readonly Vector2[] s_bgUV = { new(0.4375f, 0.5625f), new(0.4375f, 0.4375f), new(0.5625f, 0.4375f), new(0.5625f, 0.5625f) };
    static readonly Vector2[] s_uv = { new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f) };

    [NotSaved] public bool showMask = true;
    IProgress? _loader;
    float _aplha;
    CanvasRenderer? _renerer;

    internal IProgress? loader => _loader;
    internal float alphaValue => _aplha;

    public override Texture mainTexture => AssetManager.loadingTexture != null ? AssetManager.loadingTexture! : whiteTexture;

    public override Material material
    {
        get => defaultGraphicMaterial;
        set { }
    }

    public static UIAssetLoadAnim? Creat(SceneObject? target, IProgress? progress, bool showMask)
    {
        // A finished or missing source gives null and leaves an animation already under the target
        // untouched.
        if (!ObjectExtend.NotNull(progress) || target == null || progress!.isDone) return null;
        var anim = OrixExtend.GetComponentInAllChild<UIAssetLoadAnim>(target, true);
        if (anim == null)
        {
            var child = OrixExtend.AddChild(target, ChildName, true)!;
            child.AddComponent<RectTransform>();
            anim = child.AddComponent<UIAssetLoadAnim>();
            anim.hideFlags = HideFlags.HiddenAndNotSaved;
            anim._aplha = 0f;
            anim.raycastTarget = false;
        }
        // A reused animation is only rebound: it keeps its current alpha, so the fade carries on
        // from there instead of restarting at 0.
        anim._loader = progress;
        anim.showMask = showMask;
        anim.SetVerticesDirty();
        return anim;
    }

    public static UIAssetLoadAnim? Creat(Graphic? target, IProgress? progress, bool showMask)
    {
        if (target == null) return null;
        var anim = Creat(target.sceneObject, progress, showMask);
        if (anim != null) anim.rectTransform.sizeDelta = target.rectTransform.sizeDelta;
        return anim;
    }

    public static void Delete(SceneObject? target)
    {
        if (target == null) return;
        var anim = OrixExtend.GetComponentInAllChild<UIAssetLoadAnim>(target, true);
        if (anim != null) OrixExtend.DestructIfOnly(anim);
    }

    protected override void OnFrame()
    {
        if (!ObjectExtend.NotNull(_loader))
        {
            Destroy(sceneObject);
            return;
        }
        // Marked before the early return at full alpha below, otherwise the ring would stop
        // turning once faded in.
        SetVerticesDirty();
        float step = FadeSpeed * Time.unscaledDeltaTime;
        if (_loader!.isDone)
        {
            // Checked before subtracting, so the object goes on the frame after alpha has reached
            // 0 or less.
            if (_aplha <= 0f)
            {
                Destroy(sceneObject);
                return;
            }
            _aplha -= step;
        }
        else
        {
            if (_aplha >= 1f) return;
            _aplha += step;
        }
        SetRenderAlpha();
    }

    public void SetRenderAlpha()
    {
        if (_renerer == null) _renerer = sceneObject.GetComponent<CanvasRenderer>();
        if (_renerer != null) _renerer.SetAlpha(_aplha);
    }

    protected override void OnPopulateMesh(VertexHelper vh) => PopulateMesh(this, vh);

    public static void PopulateMesh(UIAssetLoadAnim anim, VertexHelper vh)
    {
        vh.Clear();
        float alpha = anim.canvasRenderer.GetAlpha() * anim.color.a;
        var r = anim.GetPixelAdjustedRect();
        // Index of the first ring vertex: 4 after the mask's quad, 0 without it. The ring's
        // triangles are offset by it.
        int start = 0;
        if (anim.showMask)
        {
            var bg = colorBg;
            bg.a *= alpha;
            Color32 c = bg;
            vh.AddVert(new Vector3(r.x, r.y, 0f), c, s_bgUV[0]);
            vh.AddVert(new Vector3(r.x, r.y + r.height, 0f), c, s_bgUV[1]);
            vh.AddVert(new Vector3(r.x + r.width, r.y + r.height, 0f), c, s_bgUV[2]);
            vh.AddVert(new Vector3(r.x + r.width, r.y, 0f), c, s_bgUV[3]);
            vh.AddTriangle(0, 1, 2);
            vh.AddTriangle(2, 3, 0);
            start = 4;
        }
        UpdateRing();
        // Full size from a shorter side of 100 units upwards, smaller below: a 50 by 200 rectangle
        // gives 0.5.
        float s = Math.Clamp(Math.Min(r.width, r.height) * 0.01f, 0f, 1f);
        for (int j = 0; j < s_verts.Length; j++)
        {
            var col = s_cols[j];
            col.a *= alpha;
            vh.AddVert(s_verts[j] * s, (Color32)col, s_uv[j % 4]);
        }
        for (int b = start; b < start + s_verts.Length; b += 4)
        {
            vh.AddTriangle(b, b + 1, b + 2);
            vh.AddTriangle(b + 2, b + 3, b);
        }
    }

    /// <summary>The ring's shape (once) and colours (once per frame, shared by every animation).</summary>
    static void UpdateRing()
    {
        // The length test also forces a rebuild when dotNum changes within a frame.
        if (s_lastFrame == Time.frameCount && s_verts.Length == dotNum * 4) return;
        s_lastFrame = Time.frameCount;
        int n = Math.Max(1, dotNum);
        // Position of the bright dot, in dots: one lap a second. With 8 dots at 2.25 seconds, 18 %
        // 8 = 2.
        float c = Time.realtimeSinceStartup * n % n;
        if (s_cols.Length != 4 * n) s_cols = new Color[4 * n];
        if (s_verts.Length != 4 * n)
        {
            s_verts = new Vector3[4 * n];
            var corners = new[] { new Vector2(-8f, -8f), new Vector2(-8f, 8f), new Vector2(8f, 8f), new Vector2(8f, -8f) };
            for (int i = 0; i < n; i++)
            {
                float a = i * 2f * MathF.PI / n;
                // Dot 0 sits at the left (-18, 0), and with 8 dots, dot 2 is at the top (0, 18),
                // so rising indices run clockwise.
                var centre = new Vector2(-18f * MathF.Cos(a), 18f * MathF.Sin(a));
                float turn = (90f - a * 57.29578f) * MathF.PI / 180f;
                float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
                for (int k = 0; k < 4; k++)
                {
                    var p = corners[k];
                    s_verts[i * 4 + k] = new Vector3(p.x * cos - p.y * sin + centre.x, p.x * sin + p.y * cos + centre.y, 0f);
                }
            }
        }
        for (int i = 0; i < n; i++)
        {
            // Adding n keeps the remainder from going negative. With c = 2 and n = 8, dot 2 gets 0
            // (colorFrom), dot 1 behind it 1/8, and dot 3 ahead 7/8, close to colorTo.
            var col = Color.Lerp(colorFrom, colorTo, (c + n - i) % n / n);
            for (int k = 0; k < 4; k++) s_cols[i * 4 + k] = col;
        }
    }

    internal static IReadOnlyList<Color> ringColours => s_cols;

    /// <summary>The ring as this frame shows it, for the toolkit's loading animation (shared shape and colours).</summary>
    internal static (Vector3[] verts, Color[] cols, Vector2[] uv, Vector2[] maskUV) SharedRing()
    {
        // The tuple exposes the live static arrays: callers should only read them, and fetch them
        // again each frame, since a changed dotNum replaces them.
        UpdateRing();
        return (s_verts, s_cols, s_uv, s_bgUV);
    }
}
