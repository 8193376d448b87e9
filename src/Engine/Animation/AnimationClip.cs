namespace Orix.Engine;

/// <summary>
/// Curves over time for properties of an object and its descendants: a curve names the object by
/// its path below the animated root ("" for the root), the kind of component and the property.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    /// <summary>One animated property.</summary>
    public sealed record Binding(string path, string type, string property, AnimationCurve curve);

    readonly List<Binding> _curves = new();
    float? _length;

    public float frameRate { get; set; } = 60f;

    public WrapMode wrapMode { get; set; } = WrapMode.Once;

    /// <summary>Seconds: as set, else the last key of any curve.</summary>
    public float length
    {
        get
        {
            if (_length is { } l) return l;
            float end = 0f;
            foreach (var b in _curves)
                if (b.curve.length > 0) end = MathF.Max(end, b.curve[b.curve.length - 1].time);
            return end;
        }
        set => _length = value >= 0f && float.IsFinite(value) ? value : null;
    }

    public IReadOnlyList<Binding> curves => _curves;

    public bool empty => _curves.Count == 0;

    /// <summary>Sets (or with none, removes) the curve of a property; <paramref name="type"/> is the component class name.</summary>
    public void SetCurve(string relativePath, string type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        relativePath ??= "";
        _curves.RemoveAll(b => b.path == relativePath && b.type == type && b.property == propertyName);
        if (curve != null)
        {
            if (!ClipTargets.IsKnown(type, propertyName))
                throw new ArgumentException($"cannot animate {type}.{propertyName}", nameof(propertyName));
            _curves.Add(new Binding(relativePath, type, propertyName, curve));
        }
        Changed();
    }

    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve) =>
        SetCurve(relativePath, type.Name, propertyName, curve);

    public void ClearCurves()
    {
        _curves.Clear();
        Changed();
    }

    /// <summary>Changes with every curve change, so players know to bind again.</summary>
    internal int version { get; private set; }

    void Changed() => version++;

    /// <summary>Puts the clip's values at <paramref name="time"/> (seconds, wrapped as the clip says) on <paramref name="root"/>.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        if (root == null) return;
        var bound = ClipTargets.Bind(this, root.transform);
        bound.Apply(ClipTargets.WrapTime(time, length, wrapMode));
    }
}
