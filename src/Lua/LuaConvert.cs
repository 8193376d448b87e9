/*
 * Conversion runs through ordered cases, the first match returning, and failures surface as
 * exceptions that LuaArrays.TryEntry turns into a refusal.
 */
using System.Globalization;

namespace Orix.Lua;

/// <summary>Turns values read from Lua (double, string, bool, objects) into the types host code asks for.</summary>
public static class LuaConvert
{
    public static T? To<T>(object? value) => (T?)To(value, typeof(T));

    public static object? To(object? value, Type type)
    {
        // Null becomes default for value types, so int gives 0 but int? stays null.
        if (value == null) return type.IsValueType && Nullable.GetUnderlyingType(type) == null ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value)) return value;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum) return Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture));
        // ChangeType rounds halves to even: 2.5 becomes int 2, 3.5 becomes 4; 300 to byte
        // overflows.
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
            return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        if (value is LuaFunction f && typeof(Delegate).IsAssignableFrom(target)) return LuaDelegates.Create(target, f);
        throw new InvalidCastException($"cannot convert {value.GetType().Name} to {type.Name}");
    }
}
