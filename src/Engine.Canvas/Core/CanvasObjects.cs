namespace Orix.Engine.Canvas;

/// <summary>Small lookups shared by canvas components.</summary>
public static class CanvasObjects
{
    /// <summary>The object's rect transform, swapping its plain transform for one when needed.</summary>
    public static RectTransform RectOf(Component c)
    {
        if (c.transform is RectTransform rt) return rt;
        return c.sceneObject.AddComponent<RectTransform>();
    }

    /// <summary>The object's component of type <typeparamref name="T"/>, added when missing.</summary>
    public static T GetOrAdd<T>(SceneObject obj) where T : Component
    {
        var c = obj.GetComponent<T>();
        return c != null ? c : obj.AddComponent<T>();
    }
}
