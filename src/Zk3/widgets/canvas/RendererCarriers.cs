using Orix.Engine;

// Scene renderers and lights are not part of the engine layer yet. The canvas widgets that drive
// them (the item tween's alpha carriers, the renderer sorting binders) find them through these
// small interfaces, so a renderer component only has to implement the one it carries.

/// <summary>Something drawn in the order of its sorting order (a renderer).</summary>
public interface ISortingOrderCarrier
{
    int sortingOrder { get; set; }
}

/// <summary>A sprite renderer's tint.</summary>
public interface ISpriteColorCarrier
{
    Color color { get; set; }
}

/// <summary>A renderer's own material instance.</summary>
public interface IMaterialCarrier
{
    Material? material { get; }
}

/// <summary>A light's intensity.</summary>
public interface IIntensityCarrier
{
    float intensity { get; set; }
}

/// <summary>A carrier found on an object counts only while its component is alive.</summary>
internal static class Carriers
{
    public static T? Find<T>(SceneObject obj) where T : class
    {
        var c = obj.GetComponent<T>();
        return c is EngineObject e && e == null ? null : c;
    }

    public static bool Live(object? carrier) => carrier != null && !(carrier is EngineObject e && e == null);
}
