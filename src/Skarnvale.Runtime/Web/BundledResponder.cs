namespace Skarnvale.Runtime.Web;

/// <summary>
/// Serves given hosts from files shipped with the game: https://host/path answers with
/// &lt;root&gt;/host/path. A request for one of these hosts never goes to the network — a missing file
/// is a 404. Paths that would leave the host's folder ("..", encoded separators, drive names) are refused.
/// </summary>
public sealed class BundledResponder : IWebResponder
{
    private readonly string root;
    private readonly HashSet<string> hosts;

    public BundledResponder(string rootFolder, IEnumerable<string> hosts)
    {
        root = Path.GetFullPath(rootFolder);
        this.hosts = new HashSet<string>(hosts, StringComparer.OrdinalIgnoreCase);
    }

    public WebResponse? Respond(Uri url)
    {
        if (!url.IsAbsoluteUri || url.Scheme is not ("http" or "https") || !hosts.Contains(url.Host)) return null;
        string? file = FileFor(url);
        if (file == null) return WebResponse.Refused(403, $"Refused path outside the bundled content: {url.AbsolutePath}");
        if (!File.Exists(file)) return WebResponse.Refused(404, $"Not in the bundled content: {url.Host}{url.AbsolutePath}");
        return WebResponse.Ok(File.ReadAllBytes(file));
    }

    /// <summary>The file inside the host's folder, or null when the path tries to leave it.</summary>
    private string? FileFor(Uri url)
    {
        string hostFolder = Path.Combine(root, url.Host.ToLowerInvariant());
        // Unescaped, "%2F" and "%5C" become separators: split on both so ".." hidden in them is seen.
        var segments = Uri.UnescapeDataString(url.AbsolutePath).Split('/', '\\', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return hostFolder + Path.DirectorySeparatorChar;
        foreach (var segment in segments)
            if (segment is "." or ".." || segment.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || segment.Contains(':'))
                return null;
        string file = Path.GetFullPath(Path.Combine([hostFolder, .. segments]));
        return file.StartsWith(hostFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? file : null;
    }
}
