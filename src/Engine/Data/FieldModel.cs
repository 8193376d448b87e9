/*
 * Reflects over a type once to choose its saved fields, then uses that list for three recursive
 * walks: CopyFields for live objects, WriteFields to JSON and ReadFields from JSON. Each walk goes
 * by the declared field type and handles simple values, engine-object references, one-dimensional
 * arrays and lists, and nested plain classes or structs. They count depth alike, from 0 at a
 * field's value and one more per item or nested field, so a change to the supported types or to
 * the depth rule must be made in all of them and in IsSupported. Results of reflection are kept in
 * static concurrent caches shared by all callers.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Orix.Engine;

/// <summary>
/// The one description of which fields are saved: public instance fields not marked
/// <see cref="NotSavedAttribute"/>, and non-public ones marked <see cref="SavedFieldAttribute"/>.
/// Templates, data objects and run-time copies all read and write fields through it, under each
/// field's stored name (<see cref="StoredName"/>).
/// </summary>
public static class FieldModel
{
    /// <summary>Nested plain classes deeper than this are not followed (guards self-referencing types).</summary>
    public const int MaxDepth = 10;

    /// <summary>
    /// DeclaredOnly makes callers visit each class of a hierarchy separately, which also reaches
    /// private fields of base classes; a plain lookup on the derived type would not return those.
    /// </summary>
    const BindingFlags DeclaredInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// GetOrAdd may run its factory twice when threads race, which is harmless because the
    /// factories only read type metadata. The cached arrays and dictionaries are shared, so nothing
    /// may change them once they are stored.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    static readonly ConcurrentDictionary<FieldInfo, string> s_storedNames = new();
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_renamed = new();
    /// <summary>
    /// Collect ends its walk up the base types at these, so no field they declare is saved. The set
    /// is only read after it is built.
    /// </summary>
    static readonly HashSet<Type> s_stopTypes = new() { typeof(object), typeof(ValueType), typeof(EngineObject), typeof(DataObject) };

    /// <summary>The saved fields of <paramref name="type"/>, base classes first, in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> GetSavedFields(Type type) => s_fields.GetOrAdd(type, Collect);

    public static bool IsSaved(FieldInfo f)
    {
        // Static, readonly and const fields are left out first. NotSaved is tested before
        // SavedField and so wins when a field carries both. A field of an unsupported type is left
        // out without any message.
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral) return false;
        if (f.IsDefined(typeof(NotSavedAttribute), true)) return false;
        if (!f.IsPublic && !f.IsDefined(typeof(SavedFieldAttribute), true)) return false;
        return IsSupported(f.FieldType, 0);
    }

    /// <summary>The name files store <paramref name="f"/> under: the one its <see cref="SavedFieldAttribute"/> gives, else its own.</summary>
    public static string StoredName(FieldInfo f) =>
        s_storedNames.GetOrAdd(f, static f => f.GetCustomAttribute<SavedFieldAttribute>(true)?.Name ?? f.Name);

    /// <summary>
    /// The instance field <paramref name="type"/> itself declares (any access) that files name
    /// <paramref name="name"/>: a saved field stored under that name, else the field of that name.
    /// Base types are not searched; callers walk them with their own stop.
    /// </summary>
    public static FieldInfo? FindDeclared(Type type, string name) =>
        s_renamed.GetOrAdd(type, static t => StoredUnderOtherNames(t)).TryGetValue(name, out var f) ? f : type.GetField(name, DeclaredInstance);

    /// <summary>
    /// Holds just the fields whose attribute gives a name other than their own, so FindDeclared can
    /// fall back to a plain lookup by field name for the rest. If two fields claim the same stored
    /// name, TryAdd keeps the first one met.
    /// </summary>
    static Dictionary<string, FieldInfo> StoredUnderOtherNames(Type t)
    {
        var byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in t.GetFields(DeclaredInstance))
            if (f.GetCustomAttribute<SavedFieldAttribute>(true)?.Name is { } n && n != f.Name) byName.TryAdd(n, f);
        return byName;
    }

    /// <summary>The saved fields of <paramref name="type"/> by stored name.</summary>
    public static Dictionary<string, FieldInfo> SavedFieldsByName(Type type)
    {
        // A new dictionary is built on each call. GetSavedFields lists base classes first, and the
        // indexer overwrites, which is how the derived class's field wins over a base field of the
        // same stored name.
        var byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in GetSavedFields(type))
            // a field hidden by a derived class's field of the same stored name is not reachable from files
            byName[StoredName(f)] = f;
        return byName;
    }

    /// <summary>
    /// For such a field the copy code passes a null remap, which CopyValue takes as the order to
    /// keep references as they are.
    /// </summary>
    public static bool IsKeepReference(FieldInfo f) => f.IsDefined(typeof(KeepReferenceAttribute), true);

    /// <summary>
    /// Walks from the type up to the first stop type or engine base, then reverses the chain. For
    /// class B : A with A : DataObject the chain is B, A and becomes A, B, so A's fields come
    /// first. Within one class the metadata token gives the order, since GetFields promises none.
    /// </summary>
    static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && !s_stopTypes.Contains(t) && !IsEngineBase(t); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var list = new List<FieldInfo>();
        foreach (var t in chain)
            list.AddRange(t.GetFields(DeclaredInstance).Where(IsSaved).OrderBy(f => f.MetadataToken));
        return list.ToArray();
    }

    // The object model's own bases hold engine state (owner, enabled flag), never saved values.
    static bool IsEngineBase(Type t) => t.Assembly == typeof(EngineObject).Assembly && t.IsAbstract && typeof(EngineObject).IsAssignableFrom(t);

    /// <summary>
    /// Judges a field by its declared type only. A plain class is accepted without looking at its
    /// own fields, so a class that contains itself passes here, and the depth limit in the copy,
    /// write and read walks is what ends the recursion.
    /// </summary>
    internal static bool IsSupported(Type t, int depth)
    {
        if (depth > MaxDepth) return false;
        if (t.IsPrimitive) return t != typeof(IntPtr) && t != typeof(UIntPtr);
        if (t == typeof(string) || t.IsEnum || t == typeof(decimal)) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsElement(t.GetElementType()!, depth);
        if (IsList(t)) return IsElement(t.GetGenericArguments()[0], depth);
        return IsPlain(t);
    }

    /// <summary>
    /// An array or list may not directly hold another one: int[] and List&lt;int&gt; are saved,
    /// int[][] and List&lt;int[]&gt; are not. A plain class with a list field may stand between
    /// them.
    /// </summary>
    static bool IsElement(Type e, int depth) => !e.IsArray && !IsList(e) && IsSupported(e, depth + 1);

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Accepts the caller's own structs, and concrete non-generic classes with a public
    /// parameterless constructor. Because generic types are refused, int? and Dictionary&lt;,&gt;
    /// fields are not saved, and the assembly test drops runtime types such as DateTime.
    /// </summary>
    static bool IsPlain(Type t)
    {
        if (t.IsPointer || t.IsByRef || t.IsInterface || t.IsAbstract || t.IsGenericTypeDefinition) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsGenericType || t == typeof(Type)) return false;
        if (t.Assembly == typeof(object).Assembly) return false;   // runtime types are not plain data
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null;
    }

    /// <summary>
    /// Values of these types are immutable or copied when assigned, so CopyValue can hand them on
    /// without making a new object.
    /// </summary>
    static bool IsLeaf(Type t) => t.IsPrimitive || t == typeof(string) || t.IsEnum || t == typeof(decimal);

    // ---- copying live objects -------------------------------------------------------------

    /// <summary>
    /// Copies every saved field of <paramref name="from"/> into <paramref name="to"/> (same type).
    /// Engine-object references go through <paramref name="remap"/> unless the field keeps its reference.
    /// </summary>
    internal static void CopyFields(object from, object to, Func<EngineObject, EngineObject> remap)
    {
        foreach (var f in GetSavedFields(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, IsKeepReference(f) ? null : remap, 0));
    }

    /// <summary>
    /// Builds a deep copy by recursion. Once remap is null it stays null for everything below, so a
    /// kept field that holds a list keeps the reference of each item. An object reached along two
    /// paths is copied twice, as no record of finished copies is kept.
    /// </summary>
    static object? CopyValue(object? v, Type t, Func<EngineObject, EngineObject>? remap, int depth)
    {
        if (v is null || IsLeaf(t)) return v;
        // Here eo already holds a reference, so eo == null can be true only through an equality
        // operator of EngineObject; such a reference is passed on unchanged instead of going to
        // remap.
        if (v is EngineObject eo) return remap is null || eo == null ? v : remap(eo);
        // Ends cycles. In a chain of nodes linked by one field, the nodes at depths 0 to 10 are
        // copied, eleven in all, and the link to the next becomes null.
        if (depth > MaxDepth) return null;
        if (t.IsArray)
        {
            var src = (Array)v;
            var et = t.GetElementType()!;
            var dst = Array.CreateInstance(et, src.Length);
            for (int i = 0; i < src.Length; i++) dst.SetValue(CopyValue(src.GetValue(i), et, remap, depth + 1), i);
            return dst;
        }
        if (IsList(t))
        {
            var src = (IList)v;
            var et = t.GetGenericArguments()[0];
            var dst = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var item in src) dst.Add(CopyValue(item, et, remap, depth + 1));
            return dst;
        }
        // Fields come from the value's run-time type, so a subclass instance in a base-typed field
        // is copied with its own fields. The copy is held as object because SetValue must change
        // the boxed struct itself; a struct-typed local would be boxed anew on each call and lose
        // the values.
        var fields = GetSavedFields(v.GetType());
        object copy = Create(v.GetType());
        foreach (var f in fields)
            f.SetValue(copy, CopyValue(f.GetValue(v), f.FieldType, IsKeepReference(f) ? null : remap, depth + 1));
        return copy;
    }

    static object Create(Type t) => t.IsValueType ? Activator.CreateInstance(t)! : Activator.CreateInstance(t, nonPublic: true)!;

    // ---- JSON ------------------------------------------------------------------------------

    internal static void WriteFields(Utf8JsonWriter w, object target, IFieldReferences refs)
    {
        w.WriteStartObject();
        foreach (var f in GetSavedFields(target.GetType()))
        {
            w.WritePropertyName(StoredName(f));
            WriteValue(w, f.GetValue(target), f.FieldType, refs, 0);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Picks the form from the value first and from the declared type after that. The order of
    /// cases matters: bool and char are IConvertible primitives too, and without their own cases
    /// true would be written as 1 and 'A' as 65.
    /// </summary>
    internal static void WriteValue(Utf8JsonWriter w, object? v, Type t, IFieldReferences refs, int depth)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case EngineObject eo:
                if (eo == null) w.WriteNullValue(); else refs.Write(w, eo);
                return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case char c: w.WriteStringValue(c.ToString()); return;
            // Written by member name, so renaming a member breaks stored data while renumbering
            // does not. Combined flags come out as "A, B", which Enum.TryParse understands.
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case float f:
                // JSON numbers cannot express NaN or infinity and the writer throws on them, hence
                // the text form.
                if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                return;
            case double d:
                if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                return;
            case decimal m: w.WriteNumberValue(m); return;
            // Needs its own case because values above long.MaxValue would overflow the Int64
            // conversion below; the remaining integer types all fit it.
            case ulong ul: w.WriteNumberValue(ul); return;
            case IConvertible when t.IsPrimitive: w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture)); return;
        }
        // Tested after the simple values and references, so those are still written one level
        // below the limit and only containers turn into null there.
        if (depth > MaxDepth) { w.WriteNullValue(); return; }
        if (t.IsArray || IsList(t))
        {
            var et = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            w.WriteStartArray();
            foreach (var item in (IList)v) WriteValue(w, item, et, refs, depth + 1);
            w.WriteEndArray();
            return;
        }
        w.WriteStartObject();
        foreach (var f in GetSavedFields(v.GetType()))
        {
            w.WritePropertyName(StoredName(f));
            WriteValue(w, f.GetValue(v), f.FieldType, refs, depth + 1);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Sets the saved fields named in <paramref name="fields"/> (a JSON object). Unknown names give
    /// warnings, values that do not fit give errors; both name <paramref name="where"/>.
    /// Returns false when any value was refused.
    /// </summary>
    internal static bool ReadFields(JsonElement fields, object target, IFieldReferences refs, string where, List<string> errors, List<string> warnings)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{where}: \"fields\" must be an object");
            return false;
        }
        // Reading goes on after a refused value, so one pass reports the errors of all fields.
        // Values that did fit stay set even when the result is false, and fields the JSON does not
        // name keep what the target already had. A name given twice is applied twice, so the last
        // good value stands.
        bool ok = true;
        var byName = SavedFieldsByName(target.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            if (!byName.TryGetValue(p.Name, out var f))
            {
                warnings.Add($"{where}: no saved field '{p.Name}' on {target.GetType().FullName}");
                continue;
            }
            string at = $"{where}.{p.Name}";
            if (TryRead(p.Value, f.FieldType, refs, at, errors, 0, out var value)) f.SetValue(target, value);
            else ok = false;
        }
        return ok;
    }

    /// <summary>
    /// Converts one JSON value to the declared type. Callers use the value only when the result is
    /// true; on false at least one error has been added, with a path such as where.items[2].size
    /// built up through the recursion.
    /// </summary>
    internal static bool TryRead(JsonElement e, Type t, IFieldReferences refs, string at, List<string> errors, int depth, out object? value)
    {
        value = null;
        bool Fail(string why) { errors.Add($"{at}: {why}"); return false; }

        // Null is accepted for every type and gives 0, false or an empty struct for value types.
        // This comes first so that the nulls WriteValue puts at the depth limit are read back
        // without reaching the depth error.
        if (e.ValueKind == JsonValueKind.Null)
        {
            value = t.IsValueType ? Activator.CreateInstance(t) : null;
            return true;
        }
        if (t == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) return Fail("expected a string");
            value = e.GetString();
            return true;
        }
        if (t == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail("expected true or false");
            value = e.GetBoolean();
            return true;
        }
        if (t == typeof(char))
        {
            var s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            // The length counts UTF-16 units, so one emoji stored as a surrogate pair has length 2
            // and is refused.
            if (s is null || s.Length != 1) return Fail("expected a one-character string");
            value = s[0];
            return true;
        }
        if (t.IsEnum)
        {
            // Names are case-sensitive. TryParse also takes numeric text such as "7", so IsDefined
            // filters out undefined values; flags types are let through because a combination like
            // "A, B" is usually not a defined member itself.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), false, out var ev) && ev is not null
                && (Enum.IsDefined(t, ev) || t.IsDefined(typeof(FlagsAttribute), false)))
            { value = ev; return true; }
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n)) { value = Enum.ToObject(t, n); return true; }
            return Fail($"'{e}' is not a value of {t.Name}");
        }
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(e, t, out value) || Fail($"expected a {t.Name} number, got {e.GetRawText()}");
        if (typeof(EngineObject).IsAssignableFrom(t))
        {
            // The error text alone decides failure: a none result without an error is stored as
            // none.
            var o = refs.Read(e, t, out var err);
            if (err is not null) return Fail(err);
            value = o;
            return true;
        }
        if (depth > MaxDepth) return Fail("nested too deeply");
        if (t.IsArray || IsList(t))
        {
            if (e.ValueKind != JsonValueKind.Array) return Fail("expected an array");
            var et = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            var items = new List<object?>(e.GetArrayLength());
            bool ok = true;
            int i = 0;
            // All items are read even after one fails, to report each bad index. A failed item
            // still adds a placeholder, but the whole list is then dropped.
            foreach (var item in e.EnumerateArray())
            {
                ok &= TryRead(item, et, refs, $"{at}[{i++}]", errors, depth + 1, out var iv);
                items.Add(iv);
            }
            if (!ok) return false;
            if (t.IsArray)
            {
                var arr = Array.CreateInstance(et, items.Count);
                for (int k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
                value = arr;
            }
            else
            {
                var list = (IList)Activator.CreateInstance(t, items.Count)!;
                foreach (var iv in items) list.Add(iv);
                value = list;
            }
            return true;
        }
        if (e.ValueKind != JsonValueKind.Object) return Fail($"expected an object for {t.Name}");
        // Fields absent from the JSON keep what the constructor gave them. The target is a boxed
        // object, so SetValue also works in place when t is a struct.
        object target = Create(t);
        var byName = SavedFieldsByName(t);
        bool allOk = true;
        foreach (var p in e.EnumerateObject())
        {
            // Unlike ReadFields, which only warns, an unknown name inside a nested object refuses
            // the whole value at once.
            if (!byName.TryGetValue(p.Name, out var f)) return Fail($"no saved field '{p.Name}' on {t.Name}");
            if (TryRead(p.Value, f.FieldType, refs, $"{at}.{p.Name}", errors, depth + 1, out var fv)) f.SetValue(target, fv);
            else allOk = false;
        }
        value = target;
        return allOk;
    }

    static bool ReadNumber(JsonElement e, Type t, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.String && (t == typeof(float) || t == typeof(double)))
        {
            // Non-finite values travel as text since JSON has no literal for them.
            if (!double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return false;
            value = t == typeof(float) ? (float)d : d;
            return true;
        }
        if (e.ValueKind != JsonValueKind.Number) return false;
        // Each TryGet fails when the number does not fit the type, such as 300 for a byte or 1.5
        // for an int. The value then stays null, which the return line turns into false; nothing
        // is rounded or wrapped to an integer type.
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Single: if (e.TryGetSingle(out var f)) value = f; break;
            case TypeCode.Double: if (e.TryGetDouble(out var d)) value = d; break;
            case TypeCode.Decimal: if (e.TryGetDecimal(out var m)) value = m; break;
            case TypeCode.Byte: if (e.TryGetByte(out var b)) value = b; break;
            case TypeCode.SByte: if (e.TryGetSByte(out var sb)) value = sb; break;
            case TypeCode.Int16: if (e.TryGetInt16(out var s)) value = s; break;
            case TypeCode.UInt16: if (e.TryGetUInt16(out var us)) value = us; break;
            case TypeCode.Int32: if (e.TryGetInt32(out var i)) value = i; break;
            case TypeCode.UInt32: if (e.TryGetUInt32(out var ui)) value = ui; break;
            case TypeCode.Int64: if (e.TryGetInt64(out var l)) value = l; break;
            case TypeCode.UInt64: if (e.TryGetUInt64(out var ul)) value = ul; break;
        }
        return value is not null;
    }
}
