namespace Orix.Engine.Toolkit;

/// <summary>A drop target: items dropped on it (or on anything below it) move under <see cref="reparentTarget"/>, else under it.</summary>
public class UIDragDropContainer : Behaviour
{
    public Transform? reparentTarget;

    /// <summary>The transform dropped items are moved under.</summary>
    public Transform target => reparentTarget != null ? reparentTarget : transform;
}
