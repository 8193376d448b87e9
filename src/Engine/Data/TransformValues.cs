/*
 * Reads, writes, checks and copies the pose of a transform through reflection over two fixed
 * property lists. Of picks the list by the transform's kind, and FieldModel converts the values to
 * and from JSON. Copy and Read set the properties in list order, so reordering a list changes how
 * poses are applied. Check runs the same value checks as Read for callers that have no live
 * transform.
 */
using System.Reflection;
using System.Text.Json;

namespace Orix.Engine;

/// <summary>The pose values a template keeps for a transform or a rect transform, in the order they are applied.</summary>
internal static class TransformValues
{
    /// <summary>
    /// Has to be declared above s_rect, whose initializer reads it; static fields initialize in
    /// textual order.
    /// </summary>
    static readonly PropertyInfo[] s_plain = Props(typeof(Transform), "localPosition", "localRotation", "localScale");
    // Position first: on a rect transform it keeps only its depth, the anchored position follows.
    static readonly PropertyInfo[] s_rect = s_plain.Concat(Props(typeof(RectTransform), "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition")).ToArray();

    /// <summary>
    /// A misspelled or renamed property fails when the class initializes instead of silently
    /// dropping out of saved poses.
    /// </summary>
    static PropertyInfo[] Props(Type t, params string[] names) => names.Select(n => t.GetProperty(n) ?? throw new MissingMemberException(t.Name, n)).ToArray();

    public static PropertyInfo[] Of(Transform t) => t is RectTransform ? s_rect : s_plain;

    public static void Copy(Transform from, Transform to)
    {
        // The list comes from the source, so the target must be a RectTransform whenever the
        // source is one, or SetValue throws.
        foreach (var p in Of(from)) p.SetValue(to, p.GetValue(from));
    }

    public static void Write(Utf8JsonWriter w, Transform t)
    {
        w.WriteStartObject();
        foreach (var p in Of(t))
        {
            w.WritePropertyName(p.Name);
            FieldModel.WriteValue(w, p.GetValue(t), p.PropertyType, NoReferences.Instance, 0);
        }
        w.WriteEndObject();
    }

    public static void Read(JsonElement e, Transform t, string where, List<string> errors)
    {
        if (e.ValueKind != JsonValueKind.Object) { errors.Add($"{where}: the transform must be an object"); return; }
        var props = Of(t);
        foreach (var p in e.EnumerateObject())
            if (!props.Any(x => x.Name == p.Name)) errors.Add($"{where}: unknown transform value '{p.Name}'");
        // Goes by the list and not the document, so the order of keys in the JSON has no effect.
        // Absent values keep what the transform already has.
        foreach (var prop in props)
        {
            if (!e.TryGetProperty(prop.Name, out var v)) continue;
            if (FieldModel.TryRead(v, prop.PropertyType, NoReferences.Instance, $"{where}.{prop.Name}", errors, 0, out var value))
                prop.SetValue(t, value);
        }
    }

    /// <summary>What <see cref="Read"/> would refuse in the values of a transform (rect or not), without one to set.</summary>
    public static void Check(JsonElement e, bool rect, string where, List<string> errors)
    {
        if (e.ValueKind != JsonValueKind.Object) { errors.Add($"{where}: the transform must be an object"); return; }
        var props = rect ? s_rect : s_plain;
        foreach (var p in e.EnumerateObject())
        {
            var prop = props.FirstOrDefault(x => x.Name == p.Name);
            if (prop == null) errors.Add($"{where}: unknown transform value '{p.Name}'");
            else FieldModel.TryRead(p.Value, prop.PropertyType, NoReferences.Instance, $"{where}.{p.Name}", errors, 0, out _);
        }
    }

    /// <summary>
    /// Pose values hold no engine objects, so a reference would be written as null and is refused
    /// with an error when read.
    /// </summary>
    sealed class NoReferences : IFieldReferences
    {
        public static readonly NoReferences Instance = new();
        public void Write(Utf8JsonWriter w, EngineObject target) => w.WriteNullValue();
        public EngineObject? Read(JsonElement e, Type fieldType, out string? error) { error = "no references here"; return null; }
    }
}
