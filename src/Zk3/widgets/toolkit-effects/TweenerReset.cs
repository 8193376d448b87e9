using Orix.Engine.Toolkit;

/// <summary>Puts a toolkit tweener back to one end of its run.</summary>
public static class TweenerReset
{
    /// <summary>An enabled tweener restarts; then it is sampled, not finished, at factor 0 (forward) or 1.</summary>
    public static void ResetToInit(UITweener? tweener, bool forward)
    {
        if (tweener == null) return;
        if (tweener.enabled)
        {
            tweener.enabled = false;
            tweener.enabled = true;
        }
        tweener.tweenFactor = forward ? 0f : 1f;
        tweener.Sample(tweener.tweenFactor, false);
    }
}
