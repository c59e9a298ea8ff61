using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// Shows what went wrong while the game was set up (an unwritable data folder) at the top of the window
/// for the first seconds of the run, so a player who started the game without a console still reads it.
/// </summary>
public sealed class StartupNotice : Behaviour
{
    public float seconds = 15f;

    protected override void OnGui(ImmediateGui gui)
    {
        var warnings = Engine.Services.StartupWarnings;
        if (warnings.Count == 0 || Engine.Clock.RealTime > seconds) return;
        gui.FontSize = 18;
        float top = 12f;
        foreach (string warning in warnings)
        {
            var lines = Wrap(warning, 110);
            float height = 16f + lines.Count * 22f;
            gui.Colour = new Colour(1f, 0.85f, 0.4f, 1f);
            gui.Box(new Rect(40f, top, ReferenceScreen.Width - 80f, height));
            gui.Colour = Colour.White;
            for (int i = 0; i < lines.Count; i++)
                gui.Label(new Rect(56f, top + 8f + i * 22f, ReferenceScreen.Width - 112f, 22f), lines[i]);
            top += height + 8f;
        }
    }

    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (string word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
