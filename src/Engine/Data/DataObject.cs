namespace Orix.Engine;

/// <summary>
/// A data asset that is not part of a scene: created empty at run time or loaded from a bundle or
/// the packaged resources, its saved fields filled through the field model.
/// </summary>
public abstract class DataObject : EngineObject
{
    public static T Create<T>() where T : DataObject, new() => new T();

    /// <summary>
    /// Called once the object's saved fields are in place: when it has been loaded, or copied.
    /// Code that fills a data object itself calls <see cref="Awaken"/> when done.
    /// </summary>
    protected virtual void OnAwake() { }

    /// <summary>Runs the object's awakening; a failure is logged, never thrown.</summary>
    public static void Awaken(DataObject? obj)
    {
        if (obj == null) return;
        try { obj.OnAwake(); }
        catch (Exception e) { EngineLog.LogException(e, obj); }
    }

    /// <summary>Creates an empty data object of <paramref name="type"/>; none when it is no creatable data-object class.</summary>
    public static DataObject? Create(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || !typeof(DataObject).IsAssignableFrom(type)) return null;
        try { return (DataObject?)Activator.CreateInstance(type, nonPublic: true); }
        catch (Exception e)
        {
            EngineLog.LogError($"Cannot create data object {type.FullName}: {(e.InnerException ?? e).Message}");
            return null;
        }
    }
}
