/*
 * Copies depth, and optionally the enabled state, from one panel to another at start, in late
 * updates and once more when disabled.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Keeps a panel's depth at a bound panel's plus an offset and, when asked, its enabled state.</summary>
public class BindPanel : Behaviour
{
    [SavedField] public UIPanel? bind;
    [SavedField] public int depthOffset;
    [SavedField] public bool bindEnable = true;
    [NotSaved] public UIPanel? panel;

    public void Set(UIPanel? bind, int offset)
    {
        // Before OnStart panel is still null, so a self-binding passes here and is cleared there
        // instead.
        if (bind != null && bind == panel) return;
        this.bind = bind;
        depthOffset = offset;
    }

    protected override void OnStart()
    {
        panel = GetComponent<UIPanel>();
        // Without an explicit binding, the panel is searched for from the parent, so the object's
        // own is not picked.
        if (bind == null && transform.parent != null) bind = UIPanel.Find(transform.parent, false);
        if (bind != null && bind == panel) bind = null;
        Apply();
    }

    protected override void OnLateFrame() => Apply();

    protected override void OnDisable()
    {
        if (panel != null) Apply();
    }

    void Apply()
    {
        if (bind == null || panel == null) return;
        if (bindEnable) panel.enabled = bind.enabled;
        panel.depth = bind.depth + depthOffset;
    }
}
