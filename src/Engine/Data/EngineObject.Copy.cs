namespace Orix.Engine;

public abstract partial class EngineObject
{
    /// <summary>What a copy's name gets unless the caller names it.</summary>
    public const string CloneSuffix = " (Clone)";

    /// <summary>
    /// A run-time copy (negative id): a scene object's whole tree, a component's object (the copy's
    /// matching component is returned), a template's tree, or a data object's saved fields.
    /// </summary>
    public static T? Instantiate<T>(T original, Transform? parent = null, string? name = null) where T : EngineObject
        => Instantiate((EngineObject)original, parent, name) as T;

    public static EngineObject? Instantiate(EngineObject original, Transform? parent = null, string? name = null)
    {
        if (original == null) { EngineLog.LogError("Instantiate: the original is none."); return null; }
        switch (original)
        {
            case SceneObject so:
                return SceneCopier.Copy(so, parent, name ?? so.name + CloneSuffix);
            case Component c:
            {
                var owner = c.sceneObject;
                var copy = SceneCopier.Copy(owner, parent, name ?? owner.name + CloneSuffix);
                int index = Array.IndexOf(owner.GetComponents(typeof(Component)), c);
                var comps = copy.GetComponents(typeof(Component));
                return index >= 0 && index < comps.Length ? comps[index] : null;
            }
            case ObjectTemplate t:
                return ObjectTemplate.Instantiate(t, parent, name);
            case DataObject d:
            {
                var copy = DataObject.Create(d.GetType());
                if (copy == null) return null;
                FieldModel.CopyFields(d, copy, static o => o);
                copy.name = name ?? d.name + CloneSuffix;
                DataObject.Awaken(copy);
                return copy;
            }
            default:
                EngineLog.LogError($"Instantiate: cannot copy a {original.GetType().Name}.");
                return null;
        }
    }
}
