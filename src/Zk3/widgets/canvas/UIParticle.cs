using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// A particle system drawn by the canvas: one textured quad per live particle, simulated on the CPU
/// late in every frame. The parameters, emission and simulation live in its <see cref="ParticleCore"/>;
/// this graphic adds the child walks, the texture and atlas, and the canvas mesh.
/// </summary>
[CoreFace(typeof(ParticleCore), nameof(_system), ParticleCore.FaceMembers, ParticleCore.FaceTypes, "VarFloat VarColor")]
public partial class UIParticle : MaskableGraphic, IParticleFace<UIParticle>, IPackable, IAssetApplySpecify
{
    [SavedField("mTex")] Texture? _tex;
    [SavedField("mFlip")] UIFlip _flip;
    [SavedField("mPackable")] bool _packable;
    [SavedField("mSystem")] ParticleCore _system = new();
    Texture? _packTexture;
    Matrix2D _packMatrix2D;

    public UIParticle() => _system.Attach(this);

    /// <summary>The parameters, play state and particles.</summary>
    public ParticleCore system => _system;

    // ---- texture, flip, packing, asset field ------------------------------------------------

    public Texture? texture
    {
        get => _tex;
        set => CanvasPacking.SetTexture(ref _tex, value, _packable, this, this);
    }

    public override Texture mainTexture => (_packable && _packTexture != null ? _packTexture : _tex)!;

    public bool packable
    {
        get => _packable;
        set => WidgetPacking.Switch(this, ref _packable, value);
    }

    public void OnPackTexture(Texture? atlas, Matrix2D matrix)
    {
        if (CanvasPacking.Repack(this, ref _packTexture, ref _packMatrix2D, atlas, matrix)) _system.uvTable.MarkChanged();
    }

    public UIFlip flip
    {
        get => _flip;
        set => ParticleFace.SetFlip(this, ref _flip, value);
    }

    /// <summary>Mirrors the flip left to right; the table shows it the next time it is rebuilt.</summary>
    public void FlipHorizontal(bool withChild)
    {
        if ((int)_flip is >= 0 and <= 5) _flip = UIFlipCorners.MirrorHorizontally(_flip);
        if (withChild) ParticleFace.FlipChildren(this);
    }

    public string assetFieldName => "mTex";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTex", ref from, to, () => _tex, t => texture = t)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);

    // ---- control, with the particle systems below ------------------------------------------

    // Direct children carrying a particle system; each walks on from itself.
    void IParticleFace<UIParticle>.EachChild<TArg>(Action<UIParticle, TArg> action, TArg arg) => ParticleFace.EachChildObject(transform, action, arg);

    void IParticleHost.OnParticlesChanged() => SetVerticesDirty();

    // ---- life cycle ------------------------------------------------------------------------

    protected override void OnAwake() => _system.Attach(this);

    protected override void OnStart()
    {
        _system.uvTable.MarkChanged();
        if (_system.playOnAwake) Play(true);
    }

    protected override void OnEnable()
    {
        _system.Attach(this);
        _system.OnEnable();
        if (_packable) WidgetPacking.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_packable) WidgetPacking.Remove(this);
    }

    protected override void OnLateFrame() => ParticleFace.LateFrame(this);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (_system.particleCount == 0 || mainTexture == null) return;
        bool mapped = _packable && _packTexture != null;
        _system.EnsureUV(_flip, mapped, _packMatrix2D);
        if (_system.uvTable.length <= 0) return;
        var r = GetPixelAdjustedRect();
        var sink = new ParticleVertexSink { vh = vh };
        _system.BuildQuads(ref sink, r.width, r.height, rectTransform.eulerAngles, color);
    }
}
