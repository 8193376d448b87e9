namespace Orix.Engine.Canvas;

/// <summary>A mesh modifier on a graphic's object; changing it rebuilds the graphic's geometry.</summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    Graphic? _graphic;

    protected Graphic? graphic
    {
        get
        {
            if (_graphic == null) _graphic = GetComponent<Graphic>();
            return _graphic == null ? null : _graphic;
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    void Refresh()
    {
        var g = graphic;
        if (g != null) g.SetVerticesDirty();
    }

    /// <summary>Runs the vertex-builder form over the mesh and writes the result back.</summary>
    public virtual void ModifyMesh(Mesh mesh)
    {
        using var vh = new VertexHelper(mesh);
        ModifyMesh(vh);
        vh.FillMesh(mesh);
    }

    public abstract void ModifyMesh(VertexHelper vh);
}
