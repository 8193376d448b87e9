using System.Reflection;
using System.Runtime.ExceptionServices;
using Durnel.Util;

/// <summary>
/// A handle on a platform-side class found by its fully qualified name (a setting, never script
/// input): static methods are called by name with an argument list and a typed result. Failures
/// of the call come back as exceptions.
/// </summary>
public sealed class PlatformClass : IDisposable
{
    readonly Type _type;
    bool _released;

    PlatformClass(Type type) => _type = type;

    public string name => _type.FullName ?? _type.Name;

    /// <summary>The handle of that class; raises when no such class is known.</summary>
    public static PlatformClass Find(string fullName)
    {
        var type = TypeUtil.GetType(fullName, false);
        if (type == null) throw new InvalidOperationException("platform class [" + fullName + "] not found");
        return new PlatformClass(type);
    }

    public void CallStatic(string method, params object?[] args) => Invoke(method, args);

    public T? CallStatic<T>(string method, params object?[] args)
    {
        var result = Invoke(method, args);
        if (result == null) return default;
        if (result is T typed) return typed;
        throw new InvalidCastException(name + "." + method + " returned " + result.GetType().Name + ", expected " + typeof(T).Name);
    }

    object? Invoke(string method, object?[]? args)
    {
        ObjectDisposedException.ThrowIf(_released, this);
        args ??= Array.Empty<object?>();
        MethodInfo? target = null;
        foreach (var m in _type.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (m.Name == method && m.GetParameters().Length == args.Length)
            {
                target = m;
                break;
            }
        }
        if (target == null) throw new MissingMethodException(name, method);
        try { return target.Invoke(null, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    public void Dispose() => _released = true;
}
