using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>A widget that asks another widget to fill into it.</summary>
public class NUIClone : UIWidget
{
    [SavedField("mWidget")] protected UIWidget? _widget;

    public UIWidget? Widget
    {
        get => _widget;
        set
        {
            _widget = value;
            if (_widget != null) color = _widget.color;
        }
    }

    public override Material? material { get => _widget != null ? _widget.material : null; set => base.material = value; }
    public override Texture? mainTexture { get => _widget != null ? _widget.mainTexture : null; set => base.mainTexture = value; }
    public override Shader? shader { get => _widget != null ? _widget.shader : null; set => base.shader = value; }

    // The cloned widget's fill writes into this one; this widget's own post-fill hook stays silent.
    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (_widget != null) _widget.OnFill(verts, uvs, cols);
    }
}
