using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The loading animation on a toolkit widget: the canvas animation's ring of dots (same shape and
/// shared phase) over an optional dark mask. It takes its widget's depth and has no material, so
/// the panel draws it after the widgets of that depth. Bound to a progress source; fades out and
/// removes itself when done, and goes at once when the source is gone.
/// </summary>
public sealed class NUIAssetLoadAnim : UIWidget
{
    const string ChildName = "asset_loader_anim";
    const float FadeSpeed = 5f;

    /// <summary>Second depth of a spinner over a widget.</summary>
    public const int SECOND_DEPTH = 1000;

    [NotSaved] public bool showMask = true;
    IProgress? _loader;
    float _alpha;

    internal IProgress? loader => _loader;

    /// <summary>The fade factor; it follows the progress, so writing it does nothing.</summary>
    public override float alpha
    {
        get => _alpha;
        set { }
    }

    public override Texture? mainTexture
    {
        get => AssetManager.loadingTexture != null ? AssetManager.loadingTexture : AssetManager.blankTexture;
        set { }
    }

    public override Material? material
    {
        get => null;
        set { }
    }

    public override Shader? shader
    {
        get => AssetManager.commonShader;
        set { }
    }

    /// <summary>The spinner on or below <paramref name="target"/>, or a new hidden, unsaved child widget.</summary>
    static NUIAssetLoadAnim Find(SceneObject target)
    {
        var anim = OrixExtend.GetComponentInAllChild<NUIAssetLoadAnim>(target, true);
        if (anim != null) return anim;
        anim = TkitExtend.AddWidget<NUIAssetLoadAnim>(target, ChildName)!;
        anim.sceneObject.hideFlags = HideFlags.HiddenAndNotSaved;
        anim.hideFlags = HideFlags.HiddenAndNotSaved;
        anim._alpha = 0f;
        return anim;
    }

    static bool Awaits(IProgress? progress) => ObjectExtend.NotNull(progress) && !progress!.isDone;

    public static NUIAssetLoadAnim? Creat(UIWidget? target, IProgress? progress, bool showMask)
    {
        if (target == null || !Awaits(progress)) return null;
        var anim = Find(target.sceneObject);
        anim.pivot = target.pivot;
        anim.transform.localPosition = Vector3.zero;
        anim._loader = progress;
        anim.showMask = showMask;
        anim.depth = target.depth;
        anim.secondDepth = SECOND_DEPTH;
        anim.SetDimensions(target.width, target.height);
        anim.MarkAsChanged();
        return anim;
    }

    /// <summary>A spinner over a plain scene object: its pose, depth and size stay as a new widget has them.</summary>
    public static NUIAssetLoadAnim? Creat(SceneObject? target, IProgress? progress, bool showMask)
    {
        if (target == null || !Awaits(progress)) return null;
        var anim = Find(target);
        anim._loader = progress;
        anim.showMask = showMask;
        anim.MarkAsChanged();
        return anim;
    }

    public static void Delete(SceneObject? target)
    {
        if (target == null) return;
        var anim = OrixExtend.GetComponentInAllChild<NUIAssetLoadAnim>(target, true);
        if (anim != null) OrixExtend.DestructIfOnly(anim);
    }

    protected override void OnFrame()
    {
        if (!ObjectExtend.NotNull(_loader))
        {
            OrixExtend.DestructIfOnly(this);
            return;
        }
        MarkAsChanged();
        float step = FadeSpeed * Time.unscaledDeltaTime;
        if (_loader!.isDone)
        {
            if (_alpha <= 0f) { OrixExtend.DestructIfOnly(this); return; }
            _alpha -= step;
        }
        else if (_alpha < 1f) _alpha += step;
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        float alpha = Math.Clamp(_alpha, 0f, 1f) * finalAlpha;
        var d = drawingDimensions;
        var (ring, ringCols, uv, maskUV) = UIAssetLoadAnim.SharedRing();
        if (showMask)
        {
            var bg = UIAssetLoadAnim.colorBg;
            bg.a *= alpha;
            Color32 c = bg;
            verts.Add(new Vector3(d.x, d.y, 0f)); verts.Add(new Vector3(d.x, d.w, 0f)); verts.Add(new Vector3(d.z, d.w, 0f)); verts.Add(new Vector3(d.z, d.y, 0f));
            uvs.Add(maskUV[1]); uvs.Add(maskUV[0]); uvs.Add(maskUV[3]); uvs.Add(maskUV[2]);
            for (int i = 0; i < 4; i++) cols.Add(c);
        }
        float s = Math.Clamp(Math.Min(d.z - d.x, d.w - d.y) * 0.01f, 0f, 1f);
        var centre = new Vector3((d.x + d.z) * 0.5f, (d.y + d.w) * 0.5f, 0f);
        for (int j = 0; j < ring.Length; j++)
        {
            var col = ringCols[j];
            col.a *= alpha;
            verts.Add(ring[j] * s + centre);
            var t = uv[j % 4];
            uvs.Add(new Vector2(t.x, 1f - t.y));
            cols.Add(col);
        }
    }
}
