namespace Orix.Engine;

/// <summary>
/// The named sorting layers, drawn in the order they were defined ("Default" first). A layer's id
/// and its drawing value are both its place in that order, so canvases that carry a layer id sort
/// with renderers that carry a name.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    static readonly List<string> s_names = new() { DefaultName };

    public static IReadOnlyList<string> names => s_names;

    /// <summary>Adds a layer after the existing ones; an existing name keeps its place.</summary>
    public static int Define(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sorting layer needs a name.", nameof(name));
        int i = s_names.IndexOf(name);
        if (i >= 0) return i;
        s_names.Add(name);
        return s_names.Count - 1;
    }

    /// <summary>The id of a layer name; unknown names draw on "Default" (0).</summary>
    public static int NameToID(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        int i = s_names.IndexOf(name);
        return i < 0 ? 0 : i;
    }

    public static string IDToName(int id) => id >= 0 && id < s_names.Count ? s_names[id] : DefaultName;

    public static bool IsValid(int id) => id >= 0 && id < s_names.Count;

    public static int GetLayerValueFromID(int id) => IsValid(id) ? id : 0;

    public static int GetLayerValueFromName(string? name) => NameToID(name);

    internal static void Reset()
    {
        s_names.Clear();
        s_names.Add(DefaultName);
    }
}
