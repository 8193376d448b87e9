/*
 * Works out by reflection which Behaviour life-cycle methods a class overrides and returns them as
 * combined StepHooks flags. For answers from a cache and calls Scan on a miss, which tests each
 * row of the table. The result depends on the type alone, so entries never need refreshing.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orix.Engine;

/// <summary>Finds, once per class, which life-cycle methods it overrides.</summary>
internal static class BehaviourHooks
{
    static readonly ConcurrentDictionary<Type, StepHooks> s_cache = new();

    /// <summary>
    /// A new life-cycle method needs a row here with its exact parameter types, or its overrides go
    /// unreported.
    /// </summary>
    static readonly (string method, Type[] args, StepHooks hook)[] s_table =
    {
        (nameof(Behaviour.OnFrame), Type.EmptyTypes, StepHooks.Frame),
        (nameof(Behaviour.OnLateFrame), Type.EmptyTypes, StepHooks.LateFrame),
        (nameof(Behaviour.OnFixedStep), Type.EmptyTypes, StepHooks.FixedStep),
        (nameof(Behaviour.OnAfterRender), Type.EmptyTypes, StepHooks.AfterRender),
        (nameof(Behaviour.OnImmediateGui), Type.EmptyTypes, StepHooks.ImmediateGui),
        (nameof(Behaviour.OnAppFocus), new[] { typeof(bool) }, StepHooks.AppFocus),
        (nameof(Behaviour.OnAppPause), new[] { typeof(bool) }, StepHooks.AppPause),
        (nameof(Behaviour.OnAppQuit), Type.EmptyTypes, StepHooks.AppQuit),
        (nameof(Behaviour.OnAwake), Type.EmptyTypes, StepHooks.Awake),
        (nameof(Behaviour.OnEnable), Type.EmptyTypes, StepHooks.Enable),
        (nameof(Behaviour.OnStart), Type.EmptyTypes, StepHooks.Start),
        (nameof(Behaviour.OnDisable), Type.EmptyTypes, StepHooks.Disable),
        (nameof(Behaviour.OnDestroyed), Type.EmptyTypes, StepHooks.Destroyed),
    };

    public static StepHooks For(Type type) => s_cache.GetOrAdd(type, Scan);

    static StepHooks Scan(Type type)
    {
        var hooks = StepHooks.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (method, args, hook) in s_table)
        {
            var m = type.GetMethod(method, flags, binder: null, args, modifiers: null);
            // The base definition must be Behaviour's own, so a method that merely hides it with
            // "new" doesn't count. The second test drops methods inherited unchanged from
            // Behaviour, while an override in an intermediate base class still counts.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                hooks |= hook;
        }
        return hooks;
    }
}
