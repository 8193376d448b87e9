using Orix.Engine;

namespace Durnel.Util;

/// <summary>Static operations on engine objects that tolerate absent arguments.</summary>
public static class OrixExtend
{
    public static void Destruct(EngineObject? obj)
    {
        if (obj != null) EngineObject.Destroy(obj);
    }

    public static void Destruct(EngineObject? obj, float delay)
    {
        if (obj != null) EngineObject.Destroy(obj, delay);
    }

    /// <summary>
    /// Removes the component, taking its scene object along when nothing else lives there
    /// (the transform and this component make two).
    /// </summary>
    public static void DestructIfOnly(Component? cmp)
    {
        if (cmp == null) return;
        if (cmp.sceneObject.componentCount < 3) EngineObject.Destroy(cmp.sceneObject);
        else EngineObject.Destroy(cmp);
    }

    /// <summary>Sets the layer of the object and of every descendant.</summary>
    public static void SetLayer(SceneObject obj, int layer)
    {
        obj.layer = layer;
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i).sceneObject, layer);
    }
}
