namespace Orix.Engine.Toolkit;

/// <summary>Marks the shared parent that dragged items move under while they are dragged.</summary>
public class UIDragDropRoot : Behaviour
{
    public static Transform? root;

    protected override void OnEnable() => root = transform;

    protected override void OnDisable()
    {
        if (root == transform) root = null;
    }
}
