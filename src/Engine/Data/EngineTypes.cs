using System.Collections.Concurrent;

namespace Orix.Engine;

/// <summary>
/// Finds component and data-object classes by name for templates and bundles. Only concrete
/// subclasses of the asked base are ever returned, so content can never name an arbitrary type.
/// </summary>
internal static class EngineTypes
{
    static readonly ConcurrentDictionary<(string, Type), Type> s_found = new();

    /// <summary>Accepts a full name, a full name followed by ", Assembly", or a short name that is unique.</summary>
    public static Type? Find(string typeName, Type baseType)
    {
        if (string.IsNullOrWhiteSpace(typeName)) return null;
        string key = typeName.Trim();
        if (s_found.TryGetValue((key, baseType), out var hit)) return hit;

        string name = key, assembly = "";
        int comma = key.IndexOf(',');
        if (comma >= 0) { name = key[..comma].Trim(); assembly = key[(comma + 1)..].Trim(); }

        var assemblies = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && (assembly.Length == 0 || string.Equals(a.GetName().Name, assembly, StringComparison.Ordinal)))
            .ToArray();
        // A full name is looked up in each assembly's own index; walking every type of every loaded
        // assembly (the runtime's own among them) is left to short names.
        if (IsPlainTypeName(name))
            foreach (var asm in assemblies)
            {
                Type? t;
                try { t = asm.GetType(name, throwOnError: false); }
                catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException or TypeLoadException) { t = null; }
                if (t is not null && Fits(t, baseType)) return s_found[(key, baseType)] = t;
            }

        Type? full = null, shortMatch = null;
        bool shortAmbiguous = false;
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (!Fits(t, baseType)) continue;
                if (t.FullName == name) { full = t; break; }
                if (t.Name == name)
                {
                    if (shortMatch is not null && shortMatch != t) shortAmbiguous = true;
                    shortMatch = t;
                }
            }
            if (full is not null) break;
        }
        var found = full ?? (shortAmbiguous ? null : shortMatch);
        if (found is not null) s_found[(key, baseType)] = found;
        return found;
    }

    static bool Fits(Type t, Type baseType) => !t.IsAbstract && !t.ContainsGenericParameters && baseType.IsAssignableFrom(t);

    // Letters, digits, '_', '.', '+' (nested) and '`' only: nothing the lookup would read as generic arguments, a pointer or an escape.
    static bool IsPlainTypeName(string name) =>
        name.Length > 0 && name.All(c => char.IsLetterOrDigit(c) || c is '_' or '.' or '+' or '`');

    /// <summary>The name templates write: the full name, which <see cref="Find"/> reads back.</summary>
    public static string NameOf(Type t) => t.FullName ?? t.Name;
}
