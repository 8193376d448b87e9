/*
 * Forwards carousel events to methods of a bound script component, looked up by the names held in
 * the settings. Each handler asks Target for a usable component first and does nothing when there
 * is none, then picks the argument list by transferView. Indexes are passed on exactly as the
 * carousel gives them.
 */
using Orix.Engine;

/// <summary>Fills a carousel from a script and tells it of alignment and drags, through methods of the bound table named by its settings.</summary>
public class LuaRotationViewHolder : Behaviour, IRotationViewHolder
{
    [SavedField("mLuaCmp")] LuaCmp? _luaCmp;

    /// <summary>When true, the carousel is passed to the script method first.</summary>
    [SavedField] public bool transferView;

    [SavedField] public string? onItemInit = "OnRotationViewInitItem";
    [SavedField] public string? onItemAlign = "OnRotationViewAlignItem";
    /// <summary>
    /// The drag events have no default name, so they stay silent until one is set.
    /// </summary>
    [SavedField] public string? onDragStarted;
    [SavedField] public string? onDragFinished;

    public LuaCmp? luaCmp
    {
        // Turns a component that merely compares equal to null into a real null, which callers' ?.
        // and pattern tests depend on.
        get => _luaCmp != null ? _luaCmp : null;
        set { if (_luaCmp != value) _luaCmp = value; }
    }

    /// <summary>
    /// An empty method name switches that one event off without unbinding the component.
    /// </summary>
    LuaCmp? Target(string? method) => _luaCmp != null && !string.IsNullOrEmpty(method) ? _luaCmp : null;

    public virtual void OnRotationViewInitItem(IRotationView view, Transform item, int index)
    {
        if (Target(onItemInit) is not { } cmp) return;
        if (transferView) cmp.CallFunction<object, Transform, int>(onItemInit, view, item, index);
        else cmp.CallFunction(onItemInit, item, index);
    }

    public virtual void OnRotationViewAlignItem(IRotationView view, int index)
    {
        if (Target(onItemAlign) is not { } cmp) return;
        if (transferView) cmp.CallFunction<object, int>(onItemAlign, view, index);
        else cmp.CallFunction(onItemAlign, index);
    }

    public virtual void OnRotationViewDragStarted(IRotationView view) => Notify(onDragStarted, view);

    public virtual void OnRotationViewDragFinished(IRotationView view) => Notify(onDragFinished, view);

    void Notify(string? method, IRotationView view)
    {
        if (Target(method) is not { } cmp) return;
        if (transferView) cmp.CallFunction<object>(method, view);
        else cmp.CallFunction(method);
    }
}
