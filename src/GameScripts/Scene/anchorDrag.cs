using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Keeps a sprite as tall as a panel's view (a drag area that covers the visible list).</summary>
public class anchorDrag : Behaviour
{
    public SceneObject? anchorView;
    public SceneObject? drag;

    protected override void OnStart() => Follow();

    protected override void OnFrame() => Follow();

    void Follow()
    {
        if (anchorView == null || drag == null) return;
        var panel = anchorView.GetComponent<UIPanel>();
        var sprite = drag.GetComponent<UISprite>();
        if (panel == null || sprite == null) return;
        sprite.height = (int)panel.height;
    }
}
