using System.Reflection;
using Durnel.Util;

namespace Durnel.Reflection;

/// <summary>Calls a static operation chosen by name at run time, such as the game-script module's binding steps.</summary>
public static class ReflectHelper
{
    const BindingFlags DeclaredStatic =
        BindingFlags.InvokeMethod | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Invokes the static operation of <paramref name="type"/> itself that accepts <paramref name="args"/>.
    /// Failures are logged and answer null.
    /// </summary>
    public static object? CallStatic(Type? type, string methodName, params object?[]? args)
    {
        if (type == null) return null;
        try
        {
            return type.InvokeMember(methodName, DeclaredStatic, null, null, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Durnel.Util.KLogger.LogError(e.InnerException);
        }
        catch (Exception e)
        {
            Durnel.Util.KLogger.LogError(e);
        }
        return null;
    }

    /// <summary>The same by type name ("Type,Module"); a type that is not found answers null without a log line.</summary>
    public static object? CallStatic(string? typeName, string methodName, params object?[]? args)
    {
        var type = TypeUtil.GetType(typeName, false);
        return type == null ? null : CallStatic(type, methodName, args);
    }
}
