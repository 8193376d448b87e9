using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Orix.Lua;

/// <summary>
/// Delegates that call Lua functions. The glue may register a factory per delegate type (cheaper, no
/// reflection); any other delegate type gets a compiled adapter that converts arguments and the result.
/// </summary>
public static class LuaDelegates
{
    static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> s_factories = new();

    public static void Register<T>(Func<LuaFunction, T> factory) where T : Delegate
        => s_factories[typeof(T)] = f => factory(f);

    public static bool IsRegistered(Type t) => s_factories.ContainsKey(t);

    public static T Create<T>(LuaFunction fn) where T : Delegate => (T)Create(typeof(T), fn);

    public static Delegate Create(Type delegateType, LuaFunction fn)
        => s_factories.GetOrAdd(delegateType, Build)(fn);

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
