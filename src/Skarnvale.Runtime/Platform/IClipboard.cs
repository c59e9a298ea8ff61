namespace Skarnvale.Runtime.Platform;

/// <summary>The system clipboard. Called on the main thread.</summary>
public interface IClipboard
{
    /// <summary>False when the text could not be put on the clipboard.</summary>
    bool SetText(string text);
}

/// <summary>Keeps the last text in memory; the headless and test default, where there is no system clipboard.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    public bool SetText(string text)
    {
        Text = text;
        return true;
    }
}
