using Skarnvale.Game.Services;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Platform.Share;

/// <summary>
/// The desktop's share: puts the subject and the text on the clipboard, ready to paste into any app,
/// and says so with a toast.
/// </summary>
public sealed class ClipboardShare : IDesktopShare
{
    public const string CopiedToast = "Copied to the clipboard: paste it anywhere to share!";

    public bool Share(string message, string subject)
    {
        if (Engine.Current is not { } engine) return false;
        string text = subject.Length > 0 ? subject + "\n" + message : message;
        if (!engine.Services.Clipboard.SetText(text))
        {
            Log.Warning("The share text could not be put on the clipboard.");
            return false;
        }
        Log.Info("Share text copied to the clipboard.");
        JarLoader.DisplayToastMessage(CopiedToast);
        return true;
    }
}
