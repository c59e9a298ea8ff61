using System.Text.Json;

namespace Skarnvale.Game.Platform.Store;

/// <summary>Where the portal client keeps "udp.json", and how it writes it.</summary>
public static class PortalFile
{
    public const string FileName = "udp.json";

    /// <summary>The largest "udp.json" read: it holds four short fields, a few hundred bytes.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>data directory / vendor folder / cloud project id / "udp" / "udp.json".</summary>
    public static string PathFor(string persistentDataPath, string vendorFolder, string cloudProjectId) =>
        Path.Combine(persistentDataPath, vendorFolder, cloudProjectId, "udp", FileName);

    /// <summary>The file's text, reading at most <see cref="MaxBytes"/> (a file that grew past it since it was measured is refused).</summary>
    public static string ReadLimited(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[MaxBytes + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total > MaxBytes) throw new IOException($"the file is larger than {MaxBytes:N0} bytes");
        return new System.Text.UTF8Encoding(false).GetString(buffer, 0, total).TrimStart('\uFEFF');
    }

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
