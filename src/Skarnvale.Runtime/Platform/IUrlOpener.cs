namespace Skarnvale.Runtime.Platform;

/// <summary>Opens a link with the system's browser or store.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false (and logs) when the link is refused or cannot be opened.</summary>
    bool Open(string url);
}

/// <summary>Remembers the links it was asked to open; the headless and test default.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url)) return false;
        opened.Add(url);
        return true;
    }
}
