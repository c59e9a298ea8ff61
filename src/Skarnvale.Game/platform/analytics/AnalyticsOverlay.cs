/*
 * Draws a debug box over the game from ServicePlatform.EventLog. OnUpdate flips Visible on a key
 * press, and while it is set OnGui rebuilds the box from fresh copies of the log's entries and
 * user properties, so the log's lock is not held while drawing.
 */
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Platform.Analytics;

/// <summary>
/// The desktop's analytics debug overlay: F3 shows or hides the last calls the analytics stand-ins
/// received and the user properties set so far.
/// </summary>
public sealed class AnalyticsOverlay : Behaviour
{
    private const int ShownEntries = 16;
    private const int LineHeight = 16;
    private const int MaxLineLength = 110;

    public bool Visible { get; set; }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F3)) Visible = !Visible;
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (!Visible) return;
        var log = ServicePlatform.EventLog;
        var entries = log.Recent();
        var properties = log.UserProperties();
        // The 2 covers the gap and the heading: 3 entries and 2 properties give 7 lines, a box 140
        // high ending at y 148, with the last row ending at 136.
        int lines = Math.Min(entries.Count, ShownEntries) + properties.Count + 2;
        gui.FontSize = 13;
        gui.Box(new Rect(8, 8, 760, 28 + lines * LineHeight), "Analytics (F3)");
        float y = 32;
        // Recent returns the oldest first, so skipping from the front keeps the newest: 200
        // entries skip 184.
        foreach (var entry in entries.Skip(Math.Max(0, entries.Count - ShownEntries)))
        {
            gui.Label(new Rect(16, y, 744, LineHeight), Shorten($"{entry.Time:HH:mm:ss} {entry.Kind} {entry.Name} {string.Join(' ', entry.Parameters.Select(p => p.Key + "=" + p.Value))}"));
            y += LineHeight;
        }
        y += LineHeight / 2;
        gui.Colour = new Colour(0.75f, 0.9f, 1f, 1f);
        gui.Label(new Rect(16, y, 744, LineHeight), "User properties");
        y += LineHeight;
        foreach (var (name, value) in properties.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            gui.Label(new Rect(24, y, 736, LineHeight), Shorten(name + " = " + value));
            y += LineHeight;
        }
    }

    internal static string Shorten(string text)
    {
        // Escaping lengthens the text, so it comes before the measuring; 111 escaped characters
        // become 109 and the ellipsis, 110 in all.
        text = EventLogEntry.Escape(text);
        return text.Length <= MaxLineLength ? text : text[..(MaxLineLength - 1)] + "…";
    }
}
