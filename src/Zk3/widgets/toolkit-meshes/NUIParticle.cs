using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The particle system as a toolkit widget: the same core as the canvas one, its quads appended
/// to the toolkit's fill lists, drawn with the toolkit's material, shader and draw calls.
/// </summary>
[CoreFace(typeof(ParticleCore), nameof(mSystem), ParticleCore.FaceMembers, ParticleCore.FaceTypes, "P_Float P_Color")]
public partial class NUIParticle : UIWidget, IParticleFace<NUIParticle>, IPackable, IAssetApplySpecify
{
    [SavedField] Texture? mTex;
    [SavedField] Shader? mShader;
    [SavedField] UIEffectFlip mFlip;
    [SavedField] bool mPackable;
    /// <summary>When set, the corners are the box of the last drawn vertices instead of the widget's size.</summary>
    public bool isActualBounds;
    [SavedField] ParticleCore mSystem = new();
    Texture? mPackTexture;
    Matrix2D mPackMatrix;
    Vector3 mPosMin, mPosMax;

    public NUIParticle() => mSystem.Attach(this);

    public ParticleCore system => mSystem;

    public override bool canBeAnchored => false;

    // ---- corners ------------------------------------------------------------------------------

    public override Vector3[] localCorners => isActualBounds
        ? new[] { new Vector3(mPosMin.x, mPosMin.y, 0f), new Vector3(mPosMin.x, mPosMax.y, 0f), new Vector3(mPosMax.x, mPosMax.y, 0f), new Vector3(mPosMax.x, mPosMin.y, 0f) }
        : base.localCorners;

    public override Vector3[] worldCorners
    {
        get
        {
            if (!isActualBounds) return base.worldCorners;
            var c = localCorners;
            for (int i = 0; i < 4; i++) c[i] = transform.TransformPoint(c[i]);
            return c;
        }
    }

    // ---- textures, material, shader, packing ---------------------------------------------------

    bool isPacked => mPackable && mPackTexture != null;

    public override Texture? mainTexture
    {
        get => isPacked ? mPackTexture : mTex != null ? mTex : mMaterial != null ? mMaterial.mainTexture : null;
        set => TkitLook.SetTexture(this, this, ref mTex, value, mPackable, mPackTexture, mMaterial);
    }

    public Texture? texture => mTex != null ? mTex : mMaterial != null ? mMaterial.mainTexture : null;

    public override Material? material
    {
        get => mMaterial;
        set => TkitLook.SetMaterial(this, this, ref mMaterial, value, ref mShader, mTex, mPackable);
    }

    public override Shader? shader
    {
        get => TkitLook.GetShader(mMaterial, ref mShader);
        set => TkitLook.SetShader(this, ref mShader, value, ref mMaterial);
    }

    public bool packable
    {
        get => mPackable;
        set => TkitLook.SwitchPackable(this, ref mPackable, value);
    }

    public void OnPackTexture(Texture? tex, Matrix2D m2d)
    {
        if (!TkitLook.StorePack(ref mPackTexture, ref mPackMatrix, tex, m2d)) return;
        mSystem.uvTable.MarkChanged();
        RemoveFromPanel();
        MarkAsChanged();
    }

    public string assetFieldName => "mTex";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTex", ref from, to, () => mTex, t => mainTexture = t)
        || CanvasAssetFields.Apply<Material>(field, "mMat", ref from, to, () => mMaterial, m => material = m);

    public UIEffectFlip flip
    {
        get => mFlip;
        set => ParticleFace.SetFlip(this, ref mFlip, value);
    }

    public void FlipHorizontal(bool withChild)
    {
        mFlip = (UIEffectFlip)UIFlipCorners.MirrorHorizontally((UIFlip)(int)mFlip);
        if (withChild) ParticleFace.FlipChildren(this);
    }

    // ---- control, with the particle widgets below ------------------------------------------------

    // Active: the toolkit's child list; inactive (not registered there): the direct child objects.
    void IParticleFace<NUIParticle>.EachChild<TArg>(Action<NUIParticle, TArg> action, TArg arg)
    {
        if (!sceneObject.activeInHierarchy)
        {
            ParticleFace.EachChildObject(transform, action, arg);
            return;
        }
        var list = children;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is NUIParticle p && p != null) action(p, arg);
    }

    void IParticleHost.OnParticlesChanged() => MarkAsChanged();

    // ---- life cycle ---------------------------------------------------------------------------------

    protected override void OnAwake() => mSystem.Attach(this);

    protected override void OnWidgetStart()
    {
        base.OnWidgetStart();
        mSystem.uvTable.MarkChanged();
        if (mSystem.playOnAwake) Play(true);
    }

    protected override void OnEnable()
    {
        mSystem.Attach(this);
        mSystem.OnEnable();
        base.OnEnable();
        if (mPackable && mTex != null) PackTexture.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (mPackable) PackTexture.Remove(this);
    }

    protected override void OnLateFrame() => ParticleFace.LateFrame(this);

    struct Sink : IParticleQuadSink
    {
        public List<Vector3> verts;
        public List<Vector2> uvs;
        public List<Color32> cols;
        public bool bounds;
        public Vector3 min, max;

        public void Quad(in Vector3 c0, in Vector3 c1, in Vector3 c2, in Vector3 c3,
            Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
        {
            verts.Add(c0); verts.Add(c1); verts.Add(c2); verts.Add(c3);
            uvs.Add(uv0); uvs.Add(uv1); uvs.Add(uv2); uvs.Add(uv3);
            Color32 c = color;
            cols.Add(c); cols.Add(c); cols.Add(c); cols.Add(c);
            if (!bounds) return;
            min = Vector3.Min(Vector3.Min(min, c0), Vector3.Min(c1, Vector3.Min(c2, c3)));
            max = Vector3.Max(Vector3.Max(max, c0), Vector3.Max(c1, Vector3.Max(c2, c3)));
        }
    }

    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (mSystem.particleCount == 0 || mainTexture == null) return;
        int start = verts.Count;
        mSystem.EnsureUV((UIFlip)(int)mFlip, isPacked, mPackMatrix);
        if (mSystem.uvTable.length <= 0) return;
        // The box always holds the widget's origin.
        var sink = new Sink { verts = verts, uvs = uvs, cols = cols, bounds = isActualBounds, min = Vector3.zero, max = Vector3.zero };
        mSystem.BuildQuads(ref sink, width, height, transform.eulerAngles, TkitLook.Tint(this));
        if (isActualBounds) { mPosMin = sink.min; mPosMax = sink.max; }
        CallPostFill(start, verts, uvs, cols);
    }
}
