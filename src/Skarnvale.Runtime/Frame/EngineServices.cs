using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Platform;
using Skarnvale.Runtime.Storage;
using Skarnvale.Runtime.Web;

namespace Skarnvale.Runtime.Frame;

/// <summary>What the engine offers beyond objects and frames: stored settings, app facts, files, the system.</summary>
public sealed class EngineServices : IDisposable
{
    /// <summary>The persistent key-value store.</summary>
    public IStoredSettings Settings { get; set; } = new MemorySettings();

    public AppInfo App { get; set; } = new();

    /// <summary>Per-user, per-app folder for caches and files the game writes.</summary>
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "Skarnvale-" + Environment.ProcessId);

    public IUrlOpener Urls { get; set; } = new RecordingUrlOpener();

    /// <summary>The system clipboard while a window is open; a memory one otherwise.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public SystemInfo System { get; set; } = new();

    /// <summary>Web requests and network reachability.</summary>
    public WebConnection Web { get; set; } = new();

    /// <summary>Messages for the player drawn over every scene; services that meet trouble the player should know of post here.</summary>
    public NoticeBoard Notices { get; set; } = new();

    public void Dispose()
    {
        (Settings as IDisposable)?.Dispose();
        Web.Dispose();
    }
}
