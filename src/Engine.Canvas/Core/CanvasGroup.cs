namespace Orix.Engine.Canvas;

/// <summary>Fades, disables and hides from the pointer a whole subtree of canvas elements at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;

    bool _blocksRaycasts = true, _ignoreParentGroups;

    public float alpha { get => _alpha; set { _alpha = EngineMath.Clamp01(value); CanvasWalker.SettingsChanged(); } }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get => _blocksRaycasts; set { _blocksRaycasts = value; CanvasWalker.SettingsChanged(); } }

    /// <summary>Stops the alpha, interactable and raycast products at this group.</summary>
    public bool ignoreParentGroups { get => _ignoreParentGroups; set { _ignoreParentGroups = value; CanvasWalker.SettingsChanged(); } }

    /// <summary>The product of the enabled groups' alphas from <paramref name="t"/> up to the first ignoring group.</summary>
    public static float AlphaOf(Transform t) => Walk(t, 1f, static (acc, g) => acc * g._alpha);

    public static bool AllowsRaycasts(Transform t) => Walk(t, true, static (acc, g) => acc && g.blocksRaycasts);

    public static bool AllowsInteraction(Transform t) => Walk(t, true, static (acc, g) => acc && g.interactable);

    static T Walk<T>(Transform t, T seed, Func<T, CanvasGroup, T> fold)
    {
        var acc = seed;
        for (Transform? n = t; n != null; n = n.parent)
        {
            var g = n.sceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            acc = fold(acc, g);
            if (g.ignoreParentGroups) break;
        }
        return acc;
    }
}
