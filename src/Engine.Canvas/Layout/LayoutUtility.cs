/*
 * Answers which minimum, preferred and flexible size a layout should use for an object. The public
 * methods hand a getter and an axis to Get, which has the active elements on the object recompute
 * that axis and picks one value by priority. Preferred sizes are raised to the minimum where they
 * fall below it.
 */
namespace Orix.Engine.Canvas;

/// <summary>Reads an object's layout sizes across its layout elements: the highest priority that sets a value wins.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rect) => Get(rect, 0f, static e => e.minWidth, true);
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetMinWidth(rect), Get(rect, 0f, static e => e.preferredWidth, true));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, 0f, static e => e.flexibleWidth, true);
    public static float GetMinHeight(RectTransform rect) => Get(rect, 0f, static e => e.minHeight, false);
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetMinHeight(rect), Get(rect, 0f, static e => e.preferredHeight, false));
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, 0f, static e => e.flexibleHeight, false);

    static float Get(RectTransform rect, float fallback, Func<ILayoutElement, float> read, bool horizontal)
    {
        if (rect == null) return fallback;
        float value = fallback;
        int best = int.MinValue;
        foreach (var e in rect.sceneObject.GetComponents<ILayoutElement>())
        {
            if (e is Behaviour b && !b.isActiveAndEnabled) continue;
            if (e is LayoutElement { ignoreLayout: true }) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
            float v = read(e);
            // An unset value drops out before its priority counts: a LayoutElement at -1 with
            // priority 1 beside a Text at 80 with priority 0 gives 80.
            if (v < 0f) continue;
            // On equal priority the larger value wins.
            if (e.layoutPriority > best || (e.layoutPriority == best && v > value))
            {
                best = e.layoutPriority;
                value = v;
            }
        }
        return value;
    }
}
