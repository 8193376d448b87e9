/*
 * Stores a local pose and the parent and child links, and derives world values from them on
 * demand. Each pose setter ends in MarkChanged, which pushes staleness down the subtree; the
 * matrix getters then recompute only when read, pulling from the parent first. World setters
 * convert to local values through the parent and go through the local setters, so a subclass needs
 * to override only the local position accessors. SetParent and TakeOver change both sides of the
 * link together, and top-level transforms have their place in SceneManager's root lists instead.
 */
namespace Orix.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy.
/// World values are derived through the parent chain; the matrices are cached until a pose changes.
/// </summary>
public class Transform : Component
{
    internal Transform? _parent;
    /// <summary>
    /// List order is the sibling order. Each entry's _parent must point back here, because world
    /// values climb _parent while MarkChanged descends this list.
    /// </summary>
    internal readonly List<Transform> _children = new();
    /// <summary>
    /// Read it through GetLocalPosition: a RectTransform keeps only z here and works out x and y
    /// from its anchors.
    /// </summary>
    internal Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.identity;
    Vector3 _localScale = Vector3.one;
    Matrix4x4 _localToWorld;
    Matrix4x4 _worldToLocal;
    /// <summary>
    /// Local-to-world is never stale alone: MarkChanged sets both flags, and computing the inverse
    /// refreshes the forward matrix first.
    /// </summary>
    Stale _stale = Stale.LocalToWorld | Stale.WorldToLocal;

    /// <summary>Which cached matrices a pose change left to be computed again.</summary>
    [Flags]
    enum Stale : byte
    {
        None = 0,
        LocalToWorld = 1,
        WorldToLocal = 2,
    }

    internal Transform() { }

    /// <summary>Set whenever this transform or an ancestor moves; the reader clears it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>Grows whenever any transform's pose changes; readers compare it to skip work when nothing moved.</summary>
    public static long poseVersion { get; private set; }

    // Hierarchy.

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index)
    {
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends.
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{name}' has {_children.Count} children");
        return _children[index];
    }

    /// <summary>
    /// Lets callers loop while callbacks or SetParent change the live list.
    /// </summary>
    internal Transform[] ChildrenSnapshot() => _children.Count == 0 ? Array.Empty<Transform>() : _children.ToArray();

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>True for this transform itself and for any of its descendants of <paramref name="ancestor"/>.</summary>
    public bool IsChildOf(Transform? ancestor)
    {
        if (ancestor is null) return false;
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: the top level of its scene).
    /// With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (!IsAlive) return;
        // Any parent that compares equal to null becomes a real null reference here, which the
        // reference tests below rely on.
        if (newParent == null) newParent = null;
        if (ReferenceEquals(newParent, _parent)) return;
        // A loop in the parent chain would keep root and MarkChanged from ever finishing.
        // IsChildOf also counts the transform itself, so self-parenting is refused too.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            EngineLog.LogError($"Can't put '{name}' under '{newParent.name}': that is inside it");
            return;
        }
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Must be read before the links change, since world values are derived through the old
        // parent.
        if (worldPositionStays) { pos = position; rot = rotation; scale = lossyScale; }

        // Taken while the old root is still reachable; once detached, this object has no scene of
        // its own and would report the active one.
        var scene = sceneObject.scene;
        if (_parent is not null) _parent._children.Remove(this);
        else SceneManager.RemoveRoot(sceneObject);
        _parent = newParent;
        if (newParent is not null) newParent._children.Add(this);
        else SceneManager.AddRoot(sceneObject, scene);
        SceneObject.StructureChanged();

        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
            // Dividing by the new parent's world scale undoes it: a world scale of 6 under a
            // parent scaled by 2 becomes a local scale of 3.
            var ps = newParent is null ? Vector3.one : newParent.lossyScale;
            localScale = new Vector3(Div(scale.x, ps.x), Div(scale.y, ps.y), Div(scale.z, ps.z));
        }
        // Needed even when the local values stay, because the cached matrices were built from the
        // old parent.
        MarkChanged();
        // Comes last because it can run enable and disable callbacks, which should see finished
        // links and pose.
        sceneObject.RefreshActive(newParent is null || newParent.sceneObject.activeInHierarchy);
    }

    /// <summary>
    /// Under a parent flattened to zero on an axis no local scale can restore the world scale, so
    /// the value is kept undivided.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    List<Transform>? SiblingList => _parent?._children;

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        // A top-level object is indexed among its scene's roots, or gives -1 when it is in no
        // scene.
        return SceneManager.RootIndex(sceneObject);
    }

    public void SetSiblingIndex(int index)
    {
        var list = SiblingList;
        SceneObject.StructureChanged();
        if (list is null) { SceneManager.SetRootIndex(sceneObject, index); return; }
        // Removing first makes the index the final position. With three children two remain, so
        // int.MaxValue clamps to 2, the end, and a negative index to 0.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by relative path ("a/b/c"), each part naming a direct child; null if missing.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "/a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // Only the first child of that name is followed; a same-named sibling is not tried if
            // the rest of the path fails.
            foreach (var c in t._children)
                if (c.sceneObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Moves every child to the top level, keeping its world pose.</summary>
    public void DetachChildren()
    {
        foreach (var c in ChildrenSnapshot()) c.SetParent(null, true);
    }

    // Local pose.

    public Vector3 localPosition
    {
        get => GetLocalPosition();
        set { SetLocalPosition(value); MarkChanged(); }
    }

    internal virtual Vector3 GetLocalPosition() => _localPosition;

    /// <summary>
    /// Stores the value without marking matrices stale; the localPosition setter does that
    /// afterwards.
    /// </summary>
    internal virtual void SetLocalPosition(Vector3 value) => _localPosition = value;

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalizing keeps repeated products from drifting away from a pure rotation.
        set { _localRotation = Quaternion.Normalize(value); MarkChanged(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkChanged(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    // World pose.

    public Vector3 position
    {
        // Column 3 of the matrix holds the world translation; the pattern always matches and only
        // names the column.
        get => localToWorldMatrix.GetColumn(3) is var c ? new Vector3(c.x, c.y, c.z) : default;
        set => localPosition = _parent is null ? value : _parent.worldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quaternion rotation
    {
        // Composed from the rotations up the chain rather than taken from the matrix, which also
        // carries scale.
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, exact without rotated non-uniform parents.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : Vector3.Scale(_parent.lossyScale, _localScale);

    public Vector3 right
    {
        get => rotation * Vector3.right;
        // Replaces the whole rotation with the turn from the world axis to the value, so any
        // earlier roll around it is lost.
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if ((_stale & Stale.LocalToWorld) != 0)
            {
                var local = Matrix4x4.TRS(GetLocalPosition(), _localRotation, _localScale);
                // Reading the parent's property refreshes stale ancestors first, up to the root.
                _localToWorld = _parent is null ? local : _parent.localToWorldMatrix * local;
                _stale &= ~Stale.LocalToWorld;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (_stale != Stale.None)
            {
                _worldToLocal = localToWorldMatrix.inverse;
                _stale &= ~Stale.WorldToLocal;
            }
            return _worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        this.localPosition = localPosition;
        this.localRotation = localRotation;
    }

    // Conversions.

    public Vector3 TransformPoint(Vector3 point) => localToWorldMatrix.MultiplyPoint3x4(point);
    public Vector3 InverseTransformPoint(Vector3 point) => worldToLocalMatrix.MultiplyPoint3x4(point);
    /// <summary>Rotation only: length is kept.</summary>
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;
    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;
    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => localToWorldMatrix.MultiplyVector(vector);
    public Vector3 InverseTransformVector(Vector3 vector) => worldToLocalMatrix.MultiplyVector(vector);

    // Motion.

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self)
        => Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        // A Self axis is turned into a world direction first, so the same left multiplication
        // serves both cases.
        var q = Quaternion.AngleAxis(angle, relativeTo == Space.Self ? TransformDirection(axis) : axis);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // was.
        if (dir.sqrMagnitude < 1e-12f) return;
        rotation = Quaternion.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    // Engine side.

    /// <summary>The pose of this transform changed: its cached matrices and those of everything below it are computed again.</summary>
    internal void MarkChanged()
    {
        poseVersion++;
        hasChanged = true;
        _stale = Stale.LocalToWorld | Stale.WorldToLocal;
        // Goes down even when a child is already stale, so hasChanged is set again after a reader
        // cleared it. Moving a parent with three leaf children raises poseVersion by 4.
        foreach (var c in _children) c.MarkChanged();
    }

    /// <summary>Takes the place of <paramref name="old"/> in the hierarchy with its local pose.</summary>
    internal virtual void TakeOver(Transform old)
    {
        _parent = old._parent;
        // Reuses the old slot so the sibling order holds. A top-level transform needs no such
        // step, as root lists hold scene objects.
        if (_parent is not null) _parent._children[_parent._children.IndexOf(old)] = this;
        _children.AddRange(old._children);
        foreach (var c in _children) c._parent = this;
        old._parent = null;
        old._children.Clear();
        _localPosition = old.GetLocalPosition();
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        MarkChanged();
    }

    internal void DetachForDestroy()
    {
        // Does nothing for a top-level object, which SceneObject takes out of its scene through
        // RemoveRoot.
        _parent?._children.Remove(this);
        _parent = null;
        SceneObject.StructureChanged();
    }

    // A transform goes with its scene object, never on its own.
    internal override bool CanDestroy()
    {
        // Passes when the owner is being torn down, or when ReplaceTransform has cleared _owner on
        // the transform it swapped out.
        if (_owner is not null && _owner.IsAlive && !_owner.IsTearingDown)
        {
            EngineLog.LogError($"Can't destroy the transform of '{name}' on its own; destroy the scene object");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Empty because the scene object has already destroyed the children and cut the links before
    /// destroying its transform.
    /// </summary>
    protected override void OnObjectDestroying() { }
}
