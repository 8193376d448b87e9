namespace Orix.Engine;

/// <summary>Hands a mesh to the mesh renderer on the same object.</summary>
public sealed class MeshFilter : Component
{
    [SavedField] Mesh? _mesh;
    bool _own;

    public Mesh? sharedMesh
    {
        get => _mesh != null ? _mesh : null;
        set { _mesh = value; _own = false; }
    }

    /// <summary>This filter's own copy of the mesh, made on first access.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh == null) return null;
            if (!_own) { _mesh = new Mesh(_mesh) { name = _mesh.name + " Instance" }; _own = true; }
            return _mesh;
        }
        set { _mesh = value; _own = value != null; }
    }
}
