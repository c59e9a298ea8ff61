using Raylib_cs;
using Skarnvale.Runtime.Platform;

namespace Skarnvale.Desktop.Platform;

/// <summary>The window system's clipboard; only while the window is open.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text);
        return true;
    }
}
