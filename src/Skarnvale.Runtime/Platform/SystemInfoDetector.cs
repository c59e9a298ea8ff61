using System.Globalization;

namespace Skarnvale.Runtime.Platform;

/// <summary>Reads the machine's memory and picks the graphics tier from the renderer and the player's setting.</summary>
public static class SystemInfoDetector
{
    // Renderer names that give away drawing on the processor rather than a graphics card.
    private static readonly string[] SoftwareRenderers = { "llvmpipe", "softpipe", "swrast", "lavapipe", "software", "swiftshader", "gdi generic" };

    private static readonly Lazy<long> Memory = new(ReadSystemMemoryMegabytes);

    /// <summary>The machine's memory in megabytes (read once).</summary>
    public static long SystemMemoryMegabytes => Memory.Value;

    /// <summary>
    /// The facts known before a window exists. The tier is the machine's; the player's stored graphics
    /// choice is the game's to apply over it.
    /// </summary>
    public static SystemInfo Detect(string? rendererName = null) => new()
    {
        GraphicsTier = GraphicsTier(rendererName),
    };

    /// <summary>0 (the lowest tier) on a renderer that draws on the processor, otherwise 1.</summary>
    public static int GraphicsTier(string? rendererName) => IsSoftwareRenderer(rendererName) ? 0 : 1;

    public static bool IsSoftwareRenderer(string? rendererName) =>
        rendererName != null && SoftwareRenderers.Any(s => rendererName.Contains(s, StringComparison.OrdinalIgnoreCase));

    /// <summary>The "MemTotal" line of /proc/meminfo in megabytes, or null when the text has none.</summary>
    public static long? ParseMemInfo(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kilobytes))
                return kilobytes / 1024;
        }
        return null;
    }

    private static long ReadSystemMemoryMegabytes()
    {
        const string MemInfo = "/proc/meminfo";
        if (OperatingSystem.IsLinux() && File.Exists(MemInfo))
        {
            try
            {
                if (ParseMemInfo(File.ReadAllText(MemInfo)) is { } megabytes) return megabytes;
            }
            catch (IOException) { }
        }
        return GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
    }
}
