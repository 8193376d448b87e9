using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Multiplies its widget's vertex colours by a bound widget's colour, refilling when the bound one refills.</summary>
public class BindWidgetColor : Behaviour
{
    [SavedField] UIWidget? bind;
    [NotSaved] UIWidget? mWidget;
    readonly OnPostFillCallback mColorHook;
    readonly OnPostFillCallback mRefillHook;

    public BindWidgetColor()
    {
        mColorHook = OnColor;
        mRefillHook = OnRefill;
    }

    public UIWidget? Bind
    {
        get => bind;
        set
        {
            if (bind == value) return;
            if (bind != null) bind.onPostFill -= mRefillHook;
            bind = value;
            if (enabled && mWidget != null && value != null && value != mWidget)
            {
                value.onPostFill -= mRefillHook;
                value.onPostFill += mRefillHook;
            }
        }
    }

    protected override void OnEnable()
    {
        if (mWidget == null) mWidget = GetComponent<UIWidget>();
        if (bind == null && transform.parent != null) bind = transform.parent.GetComponent<UIWidget>();
        if (mWidget == null || bind == null || bind == mWidget)
        {
            enabled = false;
            return;
        }
        mWidget.onPostFill -= mColorHook;
        mWidget.onPostFill += mColorHook;
        bind.onPostFill -= mRefillHook;
        bind.onPostFill += mRefillHook;
        mWidget.MarkAsChanged();
    }

    protected override void OnDisable()
    {
        if (mWidget != null) mWidget.onPostFill -= mColorHook;
        if (bind != null) bind.onPostFill -= mRefillHook;
    }

    void OnColor(UIWidget w, int offset, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (bind == null) return;
        var c = bind.color;
        for (int i = offset; i < cols.Count; i++)
        {
            Color v = cols[i];
            cols[i] = new Color(v.r * c.r, v.g * c.g, v.b * c.b, v.a * c.a);
        }
    }

    void OnRefill(UIWidget w, int offset, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (mWidget != null) mWidget.MarkAsChanged();
    }
}
