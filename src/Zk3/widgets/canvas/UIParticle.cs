using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// A particle system drawn by the canvas: one textured quad per live particle, simulated on the CPU
/// late in every frame. The parameters, emission and simulation live in its <see cref="ParticleCore"/>;
/// this graphic adds the child walks, the texture and atlas, and the canvas mesh.
/// </summary>
[CoreFace(typeof(ParticleCore), nameof(mSystem), ParticleCore.FaceMembers, ParticleCore.FaceTypes, "VarFloat VarColor")]
public partial class UIParticle : MaskableGraphic, IParticleFace<UIParticle>, IPackable, IAssetApplySpecify
{
    [SavedField] Texture? mTex;
    [SavedField] UIFlip mFlip;
    [SavedField] bool mPackable;
    [SavedField] ParticleCore mSystem = new();
    Texture? mPackTexture;
    Matrix2D mPackMatrix2D;

    public UIParticle() => mSystem.Attach(this);

    /// <summary>The parameters, play state and particles.</summary>
    public ParticleCore system => mSystem;

    // ---- texture, flip, packing, asset field ------------------------------------------------

    public Texture? texture
    {
        get => mTex;
        set => CanvasPacking.SetTexture(ref mTex, value, mPackable, this, this);
    }

    public override Texture mainTexture => (mPackable && mPackTexture != null ? mPackTexture : mTex)!;

    public bool packable
    {
        get => mPackable;
        set => WidgetPacking.Switch(this, ref mPackable, value);
    }

    public void OnPackTexture(Texture? atlas, Matrix2D matrix)
    {
        if (CanvasPacking.Repack(this, ref mPackTexture, ref mPackMatrix2D, atlas, matrix)) mSystem.uvTable.MarkChanged();
    }

    public UIFlip flip
    {
        get => mFlip;
        set => ParticleFace.SetFlip(this, ref mFlip, value);
    }

    /// <summary>Mirrors the flip left to right; the table shows it the next time it is rebuilt.</summary>
    public void FlipHorizontal(bool withChild)
    {
        if ((int)mFlip is >= 0 and <= 5) mFlip = UIFlipCorners.MirrorHorizontally(mFlip);
        if (withChild) ParticleFace.FlipChildren(this);
    }

    public string assetFieldName => "mTex";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTex", ref from, to, () => mTex, t => texture = t)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);

    // ---- control, with the particle systems below ------------------------------------------

    // Direct children carrying a particle system; each walks on from itself.
    void IParticleFace<UIParticle>.EachChild<TArg>(Action<UIParticle, TArg> action, TArg arg) => ParticleFace.EachChildObject(transform, action, arg);

    void IParticleHost.OnParticlesChanged() => SetVerticesDirty();

    // ---- life cycle ------------------------------------------------------------------------

    protected override void OnAwake() => mSystem.Attach(this);

    protected override void OnStart()
    {
        mSystem.uvTable.MarkChanged();
        if (mSystem.playOnAwake) Play(true);
    }

    protected override void OnEnable()
    {
        mSystem.Attach(this);
        mSystem.OnEnable();
        if (mPackable) WidgetPacking.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (mPackable) WidgetPacking.Remove(this);
    }

    protected override void OnLateFrame() => ParticleFace.LateFrame(this);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (mSystem.particleCount == 0 || mainTexture == null) return;
        bool mapped = mPackable && mPackTexture != null;
        mSystem.EnsureUV(mFlip, mapped, mPackMatrix2D);
        if (mSystem.uvTable.length <= 0) return;
        var r = GetPixelAdjustedRect();
        var sink = new ParticleVertexSink { vh = vh };
        mSystem.BuildQuads(ref sink, r.width, r.height, rectTransform.eulerAngles, color);
    }
}
