using System.Diagnostics.CodeAnalysis;
using Durnel.Util;

namespace Durnel.Collections;

/// <summary>One link of a weak chain: the stored hash, the weakly held key and the next link.</summary>
internal abstract class WeakEntry<TKey, TSelf>
    where TKey : class
    where TSelf : WeakEntry<TKey, TSelf>
{
    public int hashCode;
    public WeakReference<TKey> key = null!;
    public TSelf? next;

    /// <summary>
    /// The key while it is live. Liveness is decided at each visit: the key may be collected or
    /// destroyed at any moment.
    /// </summary>
    public bool TryGetLive([MaybeNullWhen(false)] out TKey live) =>
        key.TryGetTarget(out live) && ObjectExtend.NotNull(live);

    /// <summary>The key if not yet collected, without asking whether it was destroyed.</summary>
    public TKey? TargetOrNull => key.TryGetTarget(out var target) ? target : null;
}
