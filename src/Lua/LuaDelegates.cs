using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Orix.Lua;

/// <summary>
/// Delegates that call Lua functions. The glue may register a factory per delegate type (cheaper, no
/// reflection); any other delegate type gets a compiled adapter that converts arguments and the result.
/// A delegate made here owns its function: the holder that lets go of the delegate hands it to
/// <see cref="Release"/>, so the function is released then and not when finalizers happen to run.
/// </summary>
public static class LuaDelegates
{
    static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> s_factories = new();
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Delegate, LuaFunction> s_owned = new();

    public static void Register<T>(Func<LuaFunction, T> factory) where T : Delegate
        => s_factories[typeof(T)] = f => factory(f);

    public static bool IsRegistered(Type t) => s_factories.ContainsKey(t);

    public static T Create<T>(LuaFunction fn) where T : Delegate => (T)Create(typeof(T), fn);

    public static Delegate Create(Type delegateType, LuaFunction fn)
    {
        var d = s_factories.GetOrAdd(delegateType, Build)(fn);
        s_owned.AddOrUpdate(d, fn);
        return d;
    }

    /// <summary>Sets a delegate slot; the script functions only the old value held are released.</summary>
    public static void Replace<T>(ref T? slot, T? value) where T : Delegate
    {
        var old = slot;
        slot = value;
        Release(old, value);
    }

    /// <summary>
    /// Releases the functions of the script-made delegates in old (a single or combined delegate) that
    /// are not also in kept, the value that replaces it. Other delegates are left alone.
    /// </summary>
    public static void Release(Delegate? old, Delegate? kept = null)
    {
        if (old == null) return;
        var keep = kept?.GetInvocationList();
        foreach (var d in old.GetInvocationList())
        {
            if (keep != null && Array.IndexOf(keep, d) >= 0) continue;
            if (s_owned.TryGetValue(d, out var fn))
            {
                s_owned.Remove(d);
                fn.Dispose();
            }
        }
    }

    static readonly MethodInfo s_call = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Call))!;
    static readonly MethodInfo s_first = typeof(LuaDelegates).GetMethod(nameof(First), BindingFlags.NonPublic | BindingFlags.Static)!;

    static Func<LuaFunction, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException(delegateType.Name + " is not a delegate type");
        var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var fnParam = Expression.Parameter(typeof(LuaFunction), "fn");
        var args = Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object))));
        Expression call = Expression.Call(fnParam, s_call, args);
        if (invoke.ReturnType != typeof(void))
            call = Expression.Convert(Expression.Call(s_first, call, Expression.Constant(invoke.ReturnType)), invoke.ReturnType);
        var inner = Expression.Lambda(delegateType, call, ps);
        var factory = Expression.Lambda<Func<LuaFunction, Delegate>>(inner, fnParam).Compile();
        return factory;
    }

    static object? First(object?[] results, Type type) => LuaConvert.To(results.Length > 0 ? results[0] : null, type);
}
