using System.Reflection;

namespace Durnel.Reflection;

/// <summary>Lookups of fields, properties and callback targets by name, for copying and restoring members.</summary>
public static class ReflectionExtensions
{
    const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// A field declared by <paramref name="type"/> (any access, instance or static), or an instance field it
    /// inherits that is not private to a base type; inherited static fields are not found.
    /// </summary>
    public static FieldInfo? GetTypeField(Type type, string name)
    {
        var own = type.GetField(name, AnyInstance | BindingFlags.Static | BindingFlags.DeclaredOnly);
        if (own != null) return own;
        for (var baseType = type.BaseType; baseType != null; baseType = baseType.BaseType)
        {
            var field = baseType.GetField(name, AnyInstance | BindingFlags.DeclaredOnly);
            if (field != null && !field.IsPrivate) return field;
        }
        return null;
    }

    /// <summary>
    /// Public properties, plus non-public ones when <paramref name="noPublic"/> is set (private ones of base
    /// types excepted); instance ones with <paramref name="instance"/>, the type's own static ones with
    /// <paramref name="isStatic"/>.
    /// </summary>
    public static List<PropertyInfo> GetTypeProperties(Type type, bool noPublic, bool instance, bool isStatic)
    {
        var result = new List<PropertyInfo>();
        var access = BindingFlags.Public | (noPublic ? BindingFlags.NonPublic : 0);
        // Without DeclaredOnly the class library already leaves out base types' private members.
        if (instance) result.AddRange(type.GetProperties(access | BindingFlags.Instance));
        if (isStatic) result.AddRange(type.GetProperties(access | BindingFlags.Static | BindingFlags.DeclaredOnly));
        return result;
    }

    public static MethodInfo GetDelegateMethod(Delegate del) => del.Method;
}
