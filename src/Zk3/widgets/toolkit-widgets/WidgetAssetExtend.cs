using Orix.Engine.Toolkit;

/// <summary>Loads a named asset into a toolkit widget through the widget loader on its object.</summary>
public static class WidgetAssetExtend
{
    public static NUIWidgetLoader? LoadAsync(this UIWidget? w, string? name, bool showDefault = false, bool showLoading = true, bool smoothly = true)
    {
        var loader = LoaderOf(w, name);
        if (loader == null) return null;
        loader.StartAsync(name, showDefault, showLoading, smoothly);
        return loader;
    }

    /// <summary>A load finished before it returns; an existing loader keeps its spinner and fade flags.</summary>
    public static NUIWidgetLoader? LoadSync(this UIWidget? w, string? name, bool showDefault = false)
    {
        var loader = LoaderOf(w, name);
        if (loader == null) return null;
        loader.StartSync(name, showDefault);
        return loader;
    }

    /// <summary>Ends the load of the loader that serves this widget; a loader of another widget is left alone.</summary>
    public static void UnLoad(this UIWidget? w) => NamedAssetLoader<UIWidget>.UnloadFrom<NUIWidgetLoader>(w);

    static NUIWidgetLoader? LoaderOf(UIWidget? w, string? name)
    {
        if (w == null || string.IsNullOrEmpty(name) || !NUIWidgetLoader.ValidWidget(w)) return null;
        var loader = w.sceneObject.GetComponent<NUIWidgetLoader>();
        if (loader == null) loader = w.sceneObject.AddComponent<NUIWidgetLoader>();
        return loader;
    }
}
