using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>A widget that asks another widget to fill into it.</summary>
public class NUIClone : UIWidget
{
    [SavedField] protected UIWidget? mWidget;

    public UIWidget? Widget
    {
        get => mWidget;
        set
        {
            mWidget = value;
            if (mWidget != null) color = mWidget.color;
        }
    }

    public override Material? material { get => mWidget != null ? mWidget.material : null; set => base.material = value; }
    public override Texture? mainTexture { get => mWidget != null ? mWidget.mainTexture : null; set => base.mainTexture = value; }
    public override Shader? shader { get => mWidget != null ? mWidget.shader : null; set => base.shader = value; }

    // The cloned widget's fill writes into this one; this widget's own post-fill hook stays silent.
    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (mWidget != null) mWidget.OnFill(verts, uvs, cols);
    }
}
