/*
 * Tints one widget by another through two fill callbacks. OnColor runs after the own widget's fill
 * and multiplies the new colours, while OnRefill runs after the bound widget's fill and marks the
 * own widget changed, which leads back to OnColor. OnEnable and OnDisable add and remove both
 * hooks, and the Bind setter moves the refill hook between widgets.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Multiplies its widget's vertex colours by a bound widget's colour, refilling when the bound one refills.</summary>
public class BindWidgetColor : Behaviour
{
    [SavedField("bind")] UIWidget? _bind;
    [NotSaved] UIWidget? _widget;
    readonly OnPostFillCallback _colorHook;
    readonly OnPostFillCallback _refillHook;

    public BindWidgetColor()
    {
        _colorHook = OnColor;
        _refillHook = OnRefill;
    }

    public UIWidget? Bind
    {
        get => _bind;
        set
        {
            if (_bind == value) return;
            if (_bind != null) _bind.onPostFill -= _refillHook;
            _bind = value;
            // While disabled only the reference is stored; OnEnable attaches the hook later.
            if (enabled && _widget != null && value != null && value != _widget)
            {
                // Removing before adding keeps a single subscription however often this runs.
                value.onPostFill -= _refillHook;
                value.onPostFill += _refillHook;
            }
        }
    }

    protected override void OnEnable()
    {
        if (_widget == null) _widget = GetComponent<UIWidget>();
        if (_bind == null && transform.parent != null) _bind = transform.parent.GetComponent<UIWidget>();
        if (_widget == null || _bind == null || _bind == _widget)
        {
            enabled = false;
            return;
        }
        _widget.onPostFill -= _colorHook;
        _widget.onPostFill += _colorHook;
        _bind.onPostFill -= _refillHook;
        _bind.onPostFill += _refillHook;
        // Colours already filled lack the tint, so a new fill is requested.
        _widget.MarkAsChanged();
    }

    protected override void OnDisable()
    {
        if (_widget != null) _widget.onPostFill -= _colorHook;
        if (_bind != null) _bind.onPostFill -= _refillHook;
    }

    void OnColor(UIWidget w, int offset, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (_bind == null) return;
        var c = _bind.color;
        // Entries before offset were not added by this fill and must stay as they are. A vertex
        // red of 0.5 under a bound red of 0.5 becomes 0.25.
        for (int i = offset; i < cols.Count; i++)
        {
            Color v = cols[i];
            cols[i] = new Color(v.r * c.r, v.g * c.g, v.b * c.b, v.a * c.a);
        }
    }

    void OnRefill(UIWidget w, int offset, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (_widget != null) _widget.MarkAsChanged();
    }
}
