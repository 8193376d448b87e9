namespace Orix.Engine;

/// <summary>Figures about the device.</summary>
public static class SystemInfo
{
    static int? s_graphicsMemory;

    /// <summary>
    /// Graphics memory in MiB: the card's own memory where the kernel reports it, else the system's
    /// memory (shared by integrated and software graphics). Hosts and tests may set the figure.
    /// </summary>
    public static int graphicsMemorySize
    {
        get => s_graphicsMemory ??= ReadGraphicsMemory();
        set => s_graphicsMemory = value > 0 ? value : null;
    }

    public static int systemMemorySize => Application.systemMemorySize;

    static int ReadGraphicsMemory()
    {
        try
        {
            if (Directory.Exists("/sys/class/drm"))
                foreach (var card in Directory.GetDirectories("/sys/class/drm", "card?"))
                {
                    var f = Path.Combine(card, "device", "mem_info_vram_total");
                    if (File.Exists(f) && long.TryParse(File.ReadAllText(f).Trim(), out long bytes) && bytes > 0)
                        return (int)(bytes / (1024 * 1024));
                }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Math.Max(0, Application.systemMemorySize);
    }
}
