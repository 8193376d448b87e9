using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Adds a widget on a new child object, on the parent's layer, at the local origin.</summary>
public static class TkitWidgets
{
    public static T Add<T>(SceneObject parent, string name) where T : UIWidget => (T)Add(parent, typeof(T), name);

    public static Component Add(SceneObject parent, Type type, string name)
    {
        var obj = OrixExtend.AddChild(parent, name, true)!;
        var cmp = obj.AddComponent(type) ?? throw new InvalidOperationException($"cannot add {type.Name} to {name}");
        if (cmp is UIWidget w && parent.GetComponent<UIWidget>() is { } pw && pw != null) w.depth = pw.depth + 1;
        return cmp;
    }
}
