using Orix.Engine;

/// <summary>Sits on each child of a <see cref="DragRotationView"/> and passes the toolkit's press and drag messages to it.</summary>
public class DragRotationContents : Behaviour
{
    [SavedField] public DragRotationView? dragView;

    public DragRotationContents()
    {
        OnMessage("OnPress", a => { if (Reaches()) dragView!.OnPress(transform, a is true); });
        OnMessage("OnDrag", a => { if (Reaches() && a is Vector2 d) dragView!.Drag(d); });
    }

    bool Reaches() => enabled && dragView != null && dragView.enabled && sceneObject.activeInHierarchy;

    protected override void OnStart()
    {
        if (dragView == null) dragView = GetComponentInParent<DragRotationView>();
        if (dragView == null || transform.parent != dragView.transform) enabled = false;
    }
}
