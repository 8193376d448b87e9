using System.Reflection;

namespace Durnel.Util;

/// <summary>
/// Type lookup by name: the framework's own module and the core library first, then the registered
/// code modules in order (the game scripts, the engine core, the engine's two UI modules, then
/// the framework's other modules).
/// </summary>
public static class TypeUtil
{
    const string OwnModule = "Pelnor.Zk3";
    const string GameScriptModule = "GameScripts";
    const string EngineCoreModule = "Orix.Engine";
    const string FrameworkPrefix = "Pelnor.";
    // Canvas and toolkit widgets are components scripts add and look up by name.
    static readonly string[] s_engineUiModules = { "Orix.Engine.Canvas", "Orix.Engine.Toolkit" };
    const string NotFoundMessage = "TypeUtil.GetType can not find type by name : ";

    static readonly List<Assembly> s_comAssemblies = new(8);
    static readonly char[] s_notInModuleNames = { '/', '\\', ',', '=', ':' };
    static readonly HashSet<string> s_comAssemblyNames = new(StringComparer.Ordinal);

    static TypeUtil()
    {
        s_comAssemblyNames.Add(OwnModule);
        try
        {
            // Modules load on first use, so the two searched first may not be loaded yet.
            EnsureLoaded(GameScriptModule);
            EnsureLoaded(EngineCoreModule);
            foreach (var ui in s_engineUiModules) EnsureLoaded(ui);

            var games = new List<Assembly>();
            var engines = new List<Assembly>();
            var uis = new List<Assembly>();
            var framework = new List<Assembly>();
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                string? name = assembly.GetName().Name;
                if (name == null || name == OwnModule) continue;
                var target = name == GameScriptModule ? games
                    : name == EngineCoreModule ? engines
                    : Array.IndexOf(s_engineUiModules, name) >= 0 ? uis
                    : name.StartsWith(FrameworkPrefix, StringComparison.Ordinal) ? framework
                    : null;
                if (target == null) continue;
                target.Add(assembly);
                s_comAssemblyNames.Add(name);
            }
            // A fixed order, whatever order the modules happened to load in.
            s_comAssemblies.AddRange(games);
            s_comAssemblies.AddRange(engines);
            // In the fixed order of the names, whatever order they loaded in.
            s_comAssemblies.AddRange(uis.OrderBy(a => Array.IndexOf(s_engineUiModules, a.GetName().Name)));
            s_comAssemblies.AddRange(framework);
        }
        catch (Exception e)
        {
            Durnel.Util.KLogger.LogError(e);
        }
    }

    /// <summary>The names of every registered or reserved module, the framework's own included.</summary>
    public static string[] GetComAssembly() => s_comAssemblyNames.ToArray();

    /// <summary>Appends every module of that name to the search list; a name already known does nothing.</summary>
    public static void AddComAssembly(string? name)
    {
        if (string.IsNullOrEmpty(name) || s_comAssemblyNames.Contains(name)) return;
        // A module is named, never found by path: a file a script points at is not code to load.
        if (name.IndexOfAny(s_notInModuleNames) >= 0 || name.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".exe", StringComparison.OrdinalIgnoreCase))
        {
            Durnel.Util.KLogger.LogError("TypeUtil.AddComAssembly takes a module name, not a path : " + name);
            return;
        }
        try
        {
            EnsureLoaded(name);
            foreach (var assembly in LoadedNamed(name)) s_comAssemblies.Add(assembly);
            s_comAssemblyNames.Add(name);
        }
        catch (Exception e)
        {
            Durnel.Util.KLogger.LogError(e);
        }
    }

    public static void AddComAssembly(string[]? names)
    {
        if (names == null) return;
        foreach (var name in names) AddComAssembly(name);
    }

    /// <summary>Removes the first listed module of that name; the framework's own name is never removed.</summary>
    public static bool RemoveComAssembly(string? name)
    {
        if (string.IsNullOrEmpty(name) || !s_comAssemblyNames.Contains(name)) return false;
        int index = s_comAssemblies.FindIndex(a => a.GetName().Name == name);
        if (index < 0) return false;
        s_comAssemblies.RemoveAt(index);
        s_comAssemblyNames.Remove(name);
        return true;
    }

    public static void ClearComAssembly()
    {
        s_comAssemblies.Clear();
        s_comAssemblyNames.Clear();
        s_comAssemblyNames.Add(OwnModule);
    }

    /// <summary>
    /// The type of that name: an assembly-qualified name as written, a plain one in the framework or the
    /// core library, then in each registered module in order. Nothing is cached.
    /// </summary>
    public static Type? GetType(string? name, bool throwOnError)
    {
        Type? type = null;
        if (!string.IsNullOrEmpty(name))
        {
            try
            {
                type = Type.GetType(name, false);
                if (type == null && !name.Contains(','))
                {
                    foreach (var assembly in s_comAssemblies)
                    {
                        type = assembly?.GetType(name, false, false);
                        if (type != null) break;
                    }
                }
            }
            catch (Exception)
            {
                // A name the class library cannot even parse is simply not found.
                type = null;
            }
        }
        if (type == null && throwOnError) throw new TypeLoadException(NotFoundMessage + name);
        return type;
    }

    /// <summary>The search list in order.</summary>
    internal static IReadOnlyList<Assembly> ComAssemblies => s_comAssemblies;

    static IEnumerable<Assembly> LoadedNamed(string name) =>
        AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name == name);

    static void EnsureLoaded(string name)
    {
        if (LoadedNamed(name).Any()) return;
        try
        {
            Assembly.Load(new AssemblyName(name));
        }
        catch (FileNotFoundException)
        {
            // Not deployed with this application: nothing to register.
        }
    }
}
