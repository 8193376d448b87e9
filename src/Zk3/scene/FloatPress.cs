using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>The test shared by floating windows and outside-press listeners: is a press outside an object?</summary>
internal static class FloatPress
{
    /// <summary>
    /// True when <paramref name="pressed"/> lies outside <paramref name="own"/>; with <paramref name="lower"/>
    /// a press on a panel drawn above the own panel counts as inside.
    /// </summary>
    public static bool IsOutside(Transform own, SceneObject? pressed, bool lower)
    {
        if (pressed != null)
        {
            for (var t = pressed.transform; t != null; t = t.parent)
                if (t == own) return false;
        }
        if (lower && pressed != null)
        {
            var mine = UIPanel.Find(own, false);
            var theirs = UIPanel.Find(pressed.transform, false);
            if (mine != null && theirs != null && theirs.depth > mine.depth) return false;
        }
        return true;
    }

    /// <summary>Adds the handler once: a second add replaces the first.</summary>
    public static void Listen(Action<SceneObject?, bool> handler)
    {
        UICamera.onPress -= handler;
        UICamera.onPress += handler;
    }

    public static void Stop(Action<SceneObject?, bool> handler) => UICamera.onPress -= handler;
}
