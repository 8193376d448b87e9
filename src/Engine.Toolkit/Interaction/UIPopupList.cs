namespace Orix.Engine.Toolkit;

/// <summary>A list of choices that opens below its widget with one label per item; picking one sets the value and notifies.</summary>
public class UIPopupList : UIWidget
{
    /// <summary>The application's fixed-word lookup for localised lists (none for a word it lacks); none shows the items as they are.</summary>
    public static Func<string, string?>? localize;

    /// <summary>The open list, if any.</summary>
    public static UIPopupList? current;

    public readonly List<string> items = new();
    public readonly List<object?> itemData = new();
    public readonly List<EventDelegate> onChange = new();
    public bool isLocalized;
    public Font? trueTypeFont;
    public UIFont? bitmapFont;
    public int fontSize = 16;
    public int itemHeight = 24;

    string? _selected;
    SceneObject? _child;
    readonly List<UILabel> _labels = new();

    public bool isOpen => _child != null;

    public IReadOnlyList<UILabel> labels => _labels;

    public string? value
    {
        get => _selected;
        set => Set(value, true);
    }

    public object? data { get { int i = _selected is null ? -1 : items.IndexOf(_selected); return i >= 0 && i < itemData.Count ? itemData[i] : null; } }

    public void AddItem(string text, object? data = null)
    {
        items.Add(text);
        itemData.Add(data);
    }

    public void Clear() { items.Clear(); itemData.Clear(); }

    /// <summary>Sets the selection; with <paramref name="notify"/> the change list runs (only on a change).</summary>
    public void Set(string? v, bool notify)
    {
        if (_selected == v) return;
        _selected = v;
        if (!notify) return;
        var before = current;
        current = this;
        try { EventDelegate.Execute(onChange); }
        finally { current = before; }
    }

    /// <summary>The text shown for an item: localised when the flag is set.</summary>
    public string DisplayText(string item) => isLocalized && localize is { } l ? l(item) ?? "" : item;

    public void Show()
    {
        if (isOpen) return;
        Close(current);
        current = this;
        _child = UITools.AddChild(sceneObject, "Drop-down List");
        _labels.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var lbl = UITools.AddWidget<UILabel>(_child, items[i]);
            lbl.pivot = UIPivot.TopLeft;
            lbl.trueTypeFont = trueTypeFont;
            if (bitmapFont != null) lbl.bitmapFont = bitmapFont;
            lbl.fontSize = fontSize;
            lbl.overflowMethod = UILabel.Overflow.ResizeFreely;
            lbl.text = DisplayText(items[i]);
            lbl.boxCollider = true;
            lbl.depth = depth + 1 + i;
            lbl.transform.localPosition = new Vector3(-pivotOffset.x * width, -pivotOffset.y * height - i * itemHeight, 0f);
            _labels.Add(lbl);
            var item = items[i];
            lbl.sceneObject.AddComponent<UIPopupListItem>().Bind(this, item);
        }
    }

    static void Close(UIPopupList? list) { if (list != null) list.Close(); }

    public void Close()
    {
        if (_child != null) EngineObject.Destroy(_child);
        _child = null;
        _labels.Clear();
        if (current == this) current = null;
    }

    internal void Pick(string item)
    {
        Set(item, true);
        Close();
    }

    public UIPopupList()
    {
        OnMessage("OnClick", () => { if (isOpen) Close(); else Show(); });
    }
}
