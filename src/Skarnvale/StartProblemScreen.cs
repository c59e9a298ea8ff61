using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale;

/// <summary>
/// The window's only content when the game cannot start (unreadable content, a broken start scene): a player who started it
/// from a desktop icon sees no console, so the window says what went wrong and where the log is, and
/// closes with its Quit button, Escape or the gamepad's Back.
/// </summary>
internal sealed class StartProblemScreen : Behaviour
{
    public const string Title = "Skarnvale could not start";
    public const string QuitLabel = "Quit";
    public const string ContentHeading = "The game's content could not be read:";
    public const string SceneHeading = "The start scene could not be loaded:";

    private const int CharactersPerLine = 84;
    private const int MostProblemLines = 8;

    /// <summary>The most lines under the title: what fits above the Quit button.</summary>
    public const int MostLines = MostProblemLines + 4;
    private const float LineHeight = 28f;
    private static readonly Rect Panel = new(120, 80, 1040, 560);
    private static readonly Rect QuitButton = new(540, 548, 200, 64);
    private static readonly Colour Background = new(0.07f, 0.09f, 0.13f, 1f);
    private static readonly Colour PanelColour = new(0.13f, 0.17f, 0.25f, 1f);
    private static readonly Colour Warm = new(1f, 0.78f, 0.24f, 1f);
    private static readonly Texture White = new("start_problem_panel", 1, 1, [255, 255, 255, 255]);

    private string[] lines = [];

    /// <summary>Puts the screen into an engine with no scene: what failed, the problem, and the log file (null when it goes to the console only).</summary>
    public static StartProblemScreen Show(Runtime.Frame.Engine engine, string heading, string problem, string? logPath)
    {
        var screen = new SceneObject("StartProblem").AddComponent<StartProblemScreen>();
        screen.lines = Lines(heading, problem, logPath);
        engine.Add(screen.SceneObject);
        return screen;
    }

    /// <summary>The text under the title: what failed, the problem (which file and line), then where the log is.</summary>
    public static string[] Lines(string heading, string problem, string? logPath)
    {
        var lines = new List<string> { heading };
        foreach (string part in problem.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            lines.AddRange(TextWrap.Lines(part, CharactersPerLine));
        if (lines.Count > MostProblemLines + 1)
        {
            lines.RemoveRange(MostProblemLines, lines.Count - MostProblemLines);
            lines.Add("…");
        }
        lines.Add("");
        if (logPath != null)
        {
            lines.Add("The log file says why:");
            lines.Add(logPath);
        }
        else lines.Add("The log says why; it went to the console only (the data folder cannot be written).");
        return lines.ToArray();
    }

    protected override void OnUpdate()
    {
        if (Input.BackPressed) Engine.Quit();
    }

    protected override void OnGui(ImmediateGui gui)
    {
        gui.DrawTexture(new Rect(0, 0, ReferenceScreen.Width, ReferenceScreen.Height), White, Background);
        gui.DrawTexture(Panel, White, PanelColour);
        gui.DrawTexture(new Rect(Panel.X, Panel.Y, Panel.Width, 8), White, Warm);
        gui.Colour = Warm;
        gui.FontSize = 40;
        gui.Label(new Rect(Panel.X + 40, Panel.Y + 36, Panel.Width - 80, 50), Title);
        gui.Colour = Colour.White;
        gui.FontSize = 20;
        for (int i = 0; i < lines.Length; i++)
            gui.Label(new Rect(Panel.X + 40, Panel.Y + 110 + i * LineHeight, Panel.Width - 80, LineHeight), lines[i]);
        gui.FontSize = 28;
        if (gui.Button(QuitButton, QuitLabel)) Engine.Quit();
    }
}
