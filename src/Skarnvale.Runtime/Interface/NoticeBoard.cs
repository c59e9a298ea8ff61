using System.Collections.Concurrent;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Interface;

/// <summary>
/// Short messages for the player at the top of the screen, over every scene, each for a few seconds of
/// real time: what went wrong that the player can act on (a folder that cannot be written, a level that
/// could not be loaded). Any thread may post; the engine draws the board after every other interface.
/// </summary>
public sealed class NoticeBoard
{
    public const double DefaultSeconds = 6;
    private const float Margin = 40f;
    private const float LineHeight = 22f;
    private const int CharactersPerLine = 110;

    private readonly ConcurrentQueue<(string text, double seconds)> posted = new();
    private readonly List<(string[] lines, double until)> shown = new();

    /// <summary>Shows <paramref name="text"/> from the next frame on for <paramref name="seconds"/> of real time.</summary>
    public void Show(string text, double seconds = DefaultSeconds) => posted.Enqueue((text, seconds));

    /// <summary>The texts on the board now, oldest first.</summary>
    public IEnumerable<string> Current => shown.Select(n => string.Join(" ", n.lines));

    internal void Draw(ImmediateGui gui, double now)
    {
        while (posted.TryDequeue(out var notice)) shown.Add((TextWrap.Lines(notice.text, CharactersPerLine), now + notice.seconds));
        for (int i = shown.Count - 1; i >= 0; i--)
            if (shown[i].until <= now) shown.RemoveAt(i);
        if (shown.Count == 0) return;
        float top = 12f;
        for (int n = 0; n < shown.Count; n++)
        {
            string[] lines = shown[n].lines;
            float height = 16f + lines.Length * LineHeight;
            gui.FontSize = 18;
            gui.Colour = new Colour(0.12f, 0.14f, 0.2f, 0.92f);
            gui.Box(new Rect(Margin, top, ReferenceScreen.Width - 2 * Margin, height));
            gui.Colour = Colour.White;
            for (int i = 0; i < lines.Length; i++)
                gui.Label(new Rect(Margin + 16f, top + 8f + i * LineHeight, ReferenceScreen.Width - 2 * Margin - 32f, LineHeight), lines[i]);
            top += height + 8f;
        }
        gui.ResetState();
    }
}
