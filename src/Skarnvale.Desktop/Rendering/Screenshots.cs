using Raylib_cs;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Desktop.Rendering;

/// <summary>Saves what has been drawn into the window so far as a PNG.</summary>
internal static class Screenshots
{
    /// <summary>Reads the back buffer (call before the frame is shown) and writes it; a failure is logged, not thrown.</summary>
    public static bool SaveScreen(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (dir != null) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"The screenshot could not be written to {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>A new file name in a folder, by date and time.</summary>
    public static string NextPath(string folder) =>
        Path.Combine(folder, "screenshots", $"skarnvale-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
