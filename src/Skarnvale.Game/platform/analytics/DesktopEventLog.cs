using System.Text;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Platform.Analytics;

/// <summary>One call that reached a desktop stand-in of analytics, crash reporting or the social SDK.</summary>
public sealed record EventLogEntry(DateTime Time, string Kind, string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters)
{
    public string? this[string parameter] => Parameters.FirstOrDefault(p => p.Key == parameter).Value;

    /// <summary>time, kind, name and each parameter as name=value, tab-separated, on one line.</summary>
    public string ToLine()
    {
        var line = new StringBuilder(Time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ")).Append('\t').Append(Escape(Kind)).Append('\t').Append(Escape(Name));
        foreach (var (key, value) in Parameters) line.Append('\t').Append(Escape(key)).Append('=').Append(Escape(value));
        return line.ToString();
    }

    // Each call stays on its own line whatever its texts hold.
    internal static string Escape(string text) =>
        text.Replace("\\", "\\\\").Replace("\r", "\\r").Replace("\n", "\\n").Replace("\t", "\\t");
}

/// <summary>
/// The local log of what the analytics stand-ins were asked to send: "analytics-events.log" in the
/// running engine's data directory, one line per call, plus the last entries and the user properties
/// in memory for the debug overlay. Safe from any thread.
/// </summary>
public sealed class DesktopEventLog
{
    public const string FileName = "analytics-events.log";
    private const int Kept = 200;

    private readonly object gate = new();
    private readonly Queue<EventLogEntry> recent = new();
    private readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);
    private bool writeFailed;

    /// <summary>Where the log goes; null means the data directory of <see cref="Engine.Current"/>.</summary>
    public string? Directory { get; set; }

    public string? FilePath
    {
        get
        {
            var dir = Directory ?? Engine.Current?.Services.PersistentDataPath;
            return dir == null ? null : Path.Combine(dir, FileName);
        }
    }

    /// <summary>The last entries, oldest first.</summary>
    public List<EventLogEntry> Recent()
    {
        lock (gate) return recent.ToList();
    }

    public Dictionary<string, string> UserProperties()
    {
        lock (gate) return new Dictionary<string, string>(userProperties, StringComparer.Ordinal);
    }

    public void Append(string kind, string name, params KeyValuePair<string, string>[] parameters)
    {
        var entry = new EventLogEntry(DateTime.UtcNow, kind, name, parameters);
        string? path = FilePath;
        lock (gate)
        {
            recent.Enqueue(entry);
            while (recent.Count > Kept) recent.Dequeue();
            if (kind == "user_property" && parameters.Length > 0) userProperties[name] = parameters[0].Value;
            if (path == null) return;
            try
            {
                System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, entry.ToLine() + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Once is enough: the game goes on without the file.
                if (!writeFailed) Log.Warning($"The analytics event log {path} cannot be written: {e.Message}");
                writeFailed = true;
            }
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            recent.Clear();
            userProperties.Clear();
        }
    }
}
