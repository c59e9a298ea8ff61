using System.Collections.Concurrent;
using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Interface;

/// <summary>
/// Short messages for the player near the top of the screen, over every scene, each for a few seconds of
/// real time: what went wrong that the player can act on (a folder that cannot be written, a level that
/// could not be loaded). Any thread may post; the engine draws the board after every other interface,
/// each notice as wide as its text and moved down until it covers no text or button of the frame
/// (a title, an advert's label and countdown). The same text posted again while shown is shown once.
/// </summary>
public sealed class NoticeBoard
{
    public const double DefaultSeconds = 6;
    private const float Margin = 40f;
    private const float Top = 12f;
    private const float Gap = 8f;
    private const float LineHeight = 22f;
    private const int FontSize = 18;
    private const int CharactersPerLine = 110;

    /// <summary>A generous width of one character at the notice's font size, so a box never cuts its text.</summary>
    private const float CharacterWidth = FontSize * 0.6f;

    private readonly ConcurrentQueue<(string text, double seconds)> posted = new();
    private readonly List<Notice> shown = new();
    private readonly List<Rect> keepClear = new();
    private readonly List<SceneObject> widgets = new();

    private sealed class Notice(string text, string[] lines, double until)
    {
        public string Text { get; } = text;
        public string[] Lines { get; } = lines;
        public double Until { get; set; } = until;
    }

    /// <summary>Shows <paramref name="text"/> from the next frame on for <paramref name="seconds"/> of real time.</summary>
    public void Show(string text, double seconds = DefaultSeconds) => posted.Enqueue((text, seconds));

    /// <summary>The texts on the board now, oldest first.</summary>
    public IEnumerable<string> Current => shown.Select(n => n.Text);

    internal void Draw(ImmediateGui gui, EventSystem? events, double now)
    {
        while (posted.TryDequeue(out var notice)) Post(notice.text, now + notice.seconds);
        for (int i = shown.Count - 1; i >= 0; i--)
            if (shown[i].Until <= now) shown.RemoveAt(i);
        if (shown.Count == 0) return;
        CollectKeepClear(gui, events);
        float top = Top;
        foreach (var notice in shown)
        {
            var box = Place(Size(notice.Lines), top, keepClear);
            gui.FontSize = FontSize;
            gui.Colour = new Colour(0.12f, 0.14f, 0.2f, 0.92f);
            gui.Box(box);
            gui.Colour = Colour.White;
            for (int i = 0; i < notice.Lines.Length; i++)
                gui.Label(new Rect(box.X + 16f, box.Y + 8f + i * LineHeight, box.Width - 32f, LineHeight), notice.Lines[i]);
            top = box.YMax + Gap;
        }
        gui.ResetState();
    }

    private void Post(string text, double until)
    {
        foreach (var notice in shown)
            if (notice.Text == text)
            {
                notice.Until = Math.Max(notice.Until, until);
                return;
            }
        shown.Add(new Notice(text, TextWrap.Lines(text, CharactersPerLine), until));
    }

    private static Vector2 Size(string[] lines)
    {
        int longest = 0;
        foreach (var line in lines) longest = Math.Max(longest, line.Length);
        return new Vector2(MathF.Min(ReferenceScreen.Width - 2 * Margin, longest * CharacterWidth + 32f), 16f + lines.Length * LineHeight);
    }

    /// <summary>
    /// The box of <paramref name="size"/>, centred across, at <paramref name="top"/> or just below whatever it
    /// would cover there (y down); at <paramref name="top"/> after all when it fits nowhere on the screen.
    /// </summary>
    internal static Rect Place(Vector2 size, float top, IReadOnlyList<Rect> clear)
    {
        float left = (ReferenceScreen.Width - size.X) * 0.5f;
        for (float y = top; y + size.Y <= ReferenceScreen.Height;)
        {
            var box = new Rect(left, y, size.X, size.Y);
            float below = y;
            foreach (var r in clear)
                if (Overlap(box, r)) below = MathF.Max(below, r.YMax + Gap);
            if (below == y) return box;
            y = below;
        }
        return new Rect(left, top, size.X, size.Y);
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>This frame's texts and buttons (y down): the immediate-mode calls so far and the widgets.</summary>
    private void CollectKeepClear(ImmediateGui gui, EventSystem? events)
    {
        keepClear.Clear();
        foreach (var c in gui.Commands)
            if (c.Kind is GuiCommandKind.Label or GuiCommandKind.Button || c.Kind == GuiCommandKind.Box && !string.IsNullOrEmpty(c.Text))
                keepClear.Add(Transformed(c.Rect, c.Matrix));
        if (events == null) return;
        events.CollectDrawOrder(widgets);
        foreach (var w in widgets)
        {
            if (!Readable(w)) continue;
            var r = UiRect.ScreenRectOf(w);
            keepClear.Add(new Rect(r.X, ReferenceScreen.Height - r.YMax, r.Width, r.Height));
        }
    }

    private static bool Readable(SceneObject widget) =>
        widget.GetComponent<UiButton>() is { IsActiveAndEnabled: true }
        || widget.GetComponent<UiText>() is { IsActiveAndEnabled: true } text && !string.IsNullOrEmpty(text.text) && text.colour.A > 0;

    private static Rect Transformed(Rect r, Matrix3x2 m)
    {
        if (m.IsIdentity) return r;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        return Rect.FromCorners(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
