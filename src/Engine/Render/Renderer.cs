namespace Orix.Engine;

/// <summary>
/// Draws its object in the world through every camera whose culling mask holds the object's layer.
/// Holds one material per slot: <see cref="sharedMaterials"/> as assigned, <see cref="materials"/>
/// as copies owned by this renderer, made on first access, so that changing them leaves the
/// shared ones alone. Items sort by sorting layer, then order, then the material's queue.
/// </summary>
public class Renderer : Behaviour
{
    static readonly List<Renderer> s_enabled = new();

    // Saved, so copies and templates keep them; which slots hold own copies is not: a copy makes its own.
    [SavedField("m_Materials")] Material?[] _materialList = Array.Empty<Material?>();
    [SavedField("m_SortingOrder")] int _sortingOrder;
    [SavedField("m_SortingLayerID")] int _sortingLayerID;
    bool[] _instanced = Array.Empty<bool>();
    List<Material>? _copies;
    readonly List<DrawItem> _items = new();

    /// <summary>Enabled renderers in the order they were enabled.</summary>
    internal static List<Renderer> enabledRenderers => s_enabled;

    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    public int sortingLayerID
    {
        get => _sortingLayerID;
        set => _sortingLayerID = SortingLayer.IsValid(value) ? value : 0;
    }

    /// <summary>The layer by name; an unknown name draws on "Default".</summary>
    public string sortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerID);
        set => _sortingLayerID = SortingLayer.NameToID(value);
    }

    /// <summary>The first slot as assigned.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 && _materials[0] != null ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) Resize(1);
            _ = _materials; _materialList[0] = value;
            _instanced[0] = false;
        }
    }

    /// <summary>The first slot as this renderer's own copy, made on first access.</summary>
    public Material? material
    {
        get => Instance(0);
        set
        {
            if (_materials.Length == 0) Resize(1);
            _ = _materials; _materialList[0] = value;
            // What is assigned here is this renderer's own: it is not copied again.
            _instanced[0] = value != null;
        }
    }

    /// <summary>A copy of the slots as assigned (changing the array changes nothing until it is set back).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            var src = value ?? Array.Empty<Material?>();
            Resize(src.Length);
            for (int i = 0; i < src.Length; i++) { _materialList[i] = src[i]; _instanced[i] = false; }
        }
    }

    /// <summary>Every slot as this renderer's own copy.</summary>
    public Material?[] materials
    {
        get
        {
            var r = new Material?[_materials.Length];
            for (int i = 0; i < r.Length; i++) r[i] = Instance(i);
            return r;
        }
        set
        {
            var src = value ?? Array.Empty<Material?>();
            Resize(src.Length);
            for (int i = 0; i < src.Length; i++) { _materialList[i] = src[i]; _instanced[i] = src[i] != null; }
        }
    }

    /// <summary>True once the slot holds this renderer's own copy.</summary>
    public bool HasInstance(int slot) => slot >= 0 && slot < _instanced.Length && _instanced[slot];

    Material? Instance(int slot)
    {
        if (slot >= _materials.Length) return null;
        var m = _materials[slot];
        if (m == null) return null;
        if (!_instanced[slot])
        {
            m = new Material(m) { name = m.name + " (Instance)" };
            (_copies ??= new()).Add(m);
            _materialList[slot] = m;
            _instanced[slot] = true;
        }
        return m;
    }

    void Resize(int n)
    {
        Array.Resize(ref _materialList, n);
        Array.Resize(ref _instanced, n);
    }

    // The slot list may have been written by a copy or a template: the flags follow its length.
    Material?[] _materials
    {
        get
        {
            if (_instanced.Length != _materialList.Length) _instanced = new bool[_materialList.Length];
            return _materialList;
        }
    }

    /// <summary>The material a slot draws with right now (its copy if made), without making one.</summary>
    protected Material? SlotMaterial(int slot) => slot < _materials.Length && _materials[slot] != null ? _materials[slot] : null;

    protected int slotCount => _materials.Length;

    protected internal override void OnEnable()
    {
        RendererDrawing.EnsureInstalled();
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected internal override void OnDisable() => s_enabled.Remove(this);

    protected internal override void OnDestroyed()
    {
        s_enabled.Remove(this);
        // The copies this renderer made die with it; materials assigned to it belong to whoever made them.
        if (_copies != null)
            foreach (var m in _copies) if (m != null) EngineObject.Destroy(m);
        _copies = null;
    }

    /// <summary>Adds this renderer's items for one camera to the frame.</summary>
    internal void Emit(Camera cam, int cameraIndex, in ScreenProjector projector, DrawList list)
    {
        _cameraIndex = cameraIndex;
        var toCamera = projector.ToCamera(transform.localToWorldMatrix);
        Build(toCamera, projector, list);
    }

    int _cameraIndex;

    /// <summary>Reused items: one per camera and slot, so steady frames do not allocate.</summary>
    protected DrawItem ItemFor(int slot, int slots)
    {
        int key = _cameraIndex * Math.Max(1, slots) + slot;
        while (_items.Count <= key) _items.Add(new DrawItem { owner = this });
        var item = _items[key];
        var m = SlotMaterial(slot);
        item.material = m;
        item.renderQueue = m != null ? m.renderQueue : 3000;
        item.sortLayer = SortingLayer.GetLayerValueFromID(_sortingLayerID);
        item.sortOrder = sortingOrder;
        item.depth = 0;
        item.clipRect = null;
        return item;
    }

    /// <summary>Fills items with geometry projected through <paramref name="projector"/> and adds them to the list; the base draws nothing.</summary>
    protected virtual void Build(in Matrix4x4 toCamera, in ScreenProjector projector, DrawList list) { }

    /// <summary>Projects object-space positions onto the screen into the item's vertices.</summary>
    protected static void Project(DrawItem item, int i, Vector3 local, in Matrix4x4 toCamera, in ScreenProjector projector, Vector2 uv, Color32 color)
    {
        item.vertices[i] = new DrawVertex(projector.ToScreen(toCamera.MultiplyPoint3x4(local)), uv, color);
    }

    internal static void ResetForEngine() => s_enabled.Clear();
}
