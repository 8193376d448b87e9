using Orix.Engine;

/// <summary>Fills a recycling list view from a script: every holder call goes to a method of the bound table, named by its settings.</summary>
public class LuaWrapViewHolder : Behaviour, IWrapViewHolder
{
    [SavedField("mLuaCmp")] LuaCmp? _luaCmp;

    /// <summary>When true, the view is passed to the script method first.</summary>
    [SavedField] public bool transferView;

    [SavedField] public string? onItemInit = "OnWrapGridInitItem";
    [SavedField] public string? onItemAlign = "OnWrapGridAlignItem";
    [SavedField] public string? onRequestCount = "OnWrapGridRequestCount";

    public LuaCmp? luaCmp
    {
        get => _luaCmp != null ? _luaCmp : null;
        set { if (_luaCmp != value) _luaCmp = value; }
    }

    /// <summary>The bound component when it is live and a method name is given.</summary>
    LuaCmp? Target(string? method) => _luaCmp != null && !string.IsNullOrEmpty(method) ? _luaCmp : null;

    public virtual bool OnWrapViewInitItem(IWrapView view, SceneObject item, int index)
    {
        if (Target(onItemInit) is not { } cmp) return true;
        bool r;
        bool found = transferView
            ? cmp.CallFunction<bool, object, SceneObject, int>(onItemInit, out r, view, item, index)
            : cmp.CallFunction<bool, SceneObject, int>(onItemInit, out r, item, index);
        return found && r;
    }

    public virtual void OnWrapViewAlignItem(IWrapView view, int index)
    {
        if (Target(onItemAlign) is not { } cmp) return;
        if (transferView) cmp.CallFunction<object, int>(onItemAlign, view, index);
        else cmp.CallFunction(onItemAlign, index);
    }

    public virtual bool OnWrapViewRequestCount(IWrapView view)
    {
        if (Target(onRequestCount) is not { } cmp) return false;
        bool r;
        bool found = transferView
            ? cmp.CallFunction<bool, object>(onRequestCount, out r, view)
            : cmp.CallFunction<bool>(onRequestCount, out r);
        return found && r;
    }
}
