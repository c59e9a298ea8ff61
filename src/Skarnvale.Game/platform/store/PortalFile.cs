using System.Text.Json;

namespace Skarnvale.Game.Platform.Store;

/// <summary>Where the portal client keeps "udp.json", and how it writes it.</summary>
public static class PortalFile
{
    public const string FileName = "udp.json";

    /// <summary>data directory / vendor folder / cloud project id / "udp" / "udp.json".</summary>
    public static string PathFor(string persistentDataPath, string vendorFolder, string cloudProjectId) =>
        Path.Combine(persistentDataPath, vendorFolder, cloudProjectId, "udp", FileName);

    /// <summary>Writes the four fields the portal gives a copy; creates the folders it needs.</summary>
    public static void Write(string path, string key, string udpStore, string udpClientId, string cloudProjectId)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var text = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["key"] = key,
            ["udpStore"] = udpStore,
            ["udpClientId"] = udpClientId,
            ["cloudProjectId"] = cloudProjectId,
        });
        File.WriteAllText(path, text);
    }
}
