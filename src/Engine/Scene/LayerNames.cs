namespace Orix.Engine;

/// <summary>The names of the 32 layers a scene object can be on (a game names its own).</summary>
public static class LayerNames
{
    public const int Count = 32;
    public const string DefaultLayerName = "Default";

    static readonly string[] s_names = new string[Count];

    static LayerNames() => Reset();

    public static string LayerToName(int layer) => (uint)layer < Count ? s_names[layer] : "";

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(s_names, name);
    }

    public static void Set(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layer must be 0..31");
        s_names[layer] = name ?? "";
    }

    /// <summary>A bit mask with the named layers set; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    internal static void Reset()
    {
        Array.Fill(s_names, "");
        s_names[0] = DefaultLayerName;
    }
}
