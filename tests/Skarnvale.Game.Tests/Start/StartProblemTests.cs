/*
 * Checks what a player gets when the start scene or the content folder cannot be read. One helper
 * gives the start scene bad text in memory, the other writes a faulty build list to disk. Two
 * tests pass that content to a headless GameRun and read the exit code and the log file, while the
 * others call StartProblemScreen directly. Log is static state, so the headless tests close its
 * file themselves before they delete the folder it lies in.
 */
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Tests.Start;

/// <summary>A start scene that cannot be loaded: the exit code, and the screen the window shows instead.</summary>
[Collection("Game statics")]
public sealed class StartProblemTests
{
    /// <summary>The real content with an unclosed '[' on the start scene's second line.</summary>
    internal static ContentLibrary BrokenStart()
    {
        var content = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());
        // The bracket opens on the text's second line, after "objects:", which is why the log test
        // looks for "start.yaml:2:".
        content.AddScene("start", "objects:\n  - name: \"GameManager\" [oops\n", addToBuildList: false);
        return content;
    }

    /// <summary>A content folder whose build list has an unclosed '['; the caller deletes it.</summary>
    internal static string BrokenContentFolder()
    {
        string root = Directory.CreateTempSubdirectory("skarnvale-content-").FullName;
        File.WriteAllText(Path.Combine(root, "build.yaml"), "scenes: [start\n");
        // The layers file is a good copy, so the build list is the broken file that the error has
        // to name.
        File.Copy(Path.Combine(ContentLibrary.FindDefaultRoot(), "layers.yaml"), Path.Combine(root, "layers.yaml"));
        return root;
    }

    private sealed class Escape : IInputSource
    {
        /// <summary>
        /// The key is reported down at every poll, so it counts as held and is never released.
        /// </summary>
        public void Poll(InputState state, Clock clock) => state.SetKey(Key.Escape, true);
    }

    [Fact]
    public void AHeadlessRunWithABrokenStartSceneExitsWithAnErrorAtOnce()
    {
        var data = Directory.CreateTempSubdirectory("skarnvale-start-").FullName;
        Log.ToConsole = false;
        try
        {
            Assert.Equal(1, GameRun.Run(new LaunchOptions { Headless = true, Seconds = 600, DataDirectory = data }, BrokenStart()));
            Assert.Contains("scenes/start.yaml:2:", File.ReadAllText(Path.Combine(data, GameServices.LogFileName)));
        }
        finally
        {
            // Close the log before deleting: it lies in this folder, and on Windows a file that is
            // still open can block the delete.
            Log.CloseFile();
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AHeadlessRunWithUnreadableContentExitsWithAnErrorAndLogsItToTheFile()
    {
        var data = Directory.CreateTempSubdirectory("skarnvale-start-").FullName;
        string content = BrokenContentFolder();
        Log.ToConsole = false;
        try
        {
            Assert.Equal(1, GameRun.Run(new LaunchOptions { Headless = true, Seconds = 600, DataDirectory = data }, content));
            Assert.Contains("build.yaml:", File.ReadAllText(Path.Combine(data, GameServices.LogFileName)));
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(data, recursive: true);
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void TheScreenNamesTheFileAndLineAndWhereTheLogIs()
    {
        var lines = StartProblemScreen.Lines(StartProblemScreen.SceneHeading, "scenes/start.yaml:2: While parsing a block mapping, did not find expected key.", "/home/p/.local/share/Skarnvale/skarnvale.log");
        Assert.Contains(lines, l => l.StartsWith("scenes/start.yaml:2:", StringComparison.Ordinal));
        Assert.Contains("The log file says why:", lines);
        Assert.Equal("/home/p/.local/share/Skarnvale/skarnvale.log", lines[^1]);

        // Without a log path there is no file to point to, so the last line has to mention the
        // console instead.
        Assert.Contains("console", StartProblemScreen.Lines(StartProblemScreen.SceneHeading, "x.yaml:1: bad", logPath: null)[^1]);
    }

    [Fact]
    public void ManyErrorsAreCutShortSoTheQuitButtonStaysClear()
    {
        // Thirty one-line problems are more than the screen's limit. The result must be exactly
        // MostLines long, with one line that is just "…" to show the cut.
        var problem = string.Join("\n", Enumerable.Range(1, 30).Select(i => $"templates/T{i}.yaml:{i}: no template named 'X{i}'"));
        var lines = StartProblemScreen.Lines(StartProblemScreen.SceneHeading, problem, "/log");
        Assert.Equal(StartProblemScreen.MostLines, lines.Length);
        Assert.Contains("…", lines);
    }

    [Fact]
    public void EscapeQuits()
    {
        using var engine = new Engine(ContentLibrary.InMemory());
        engine.InputSource = new Escape();
        StartProblemScreen.Show(engine, StartProblemScreen.SceneHeading, "scenes/start.yaml:2: bad", "/log");
        engine.Tick(1f / 60f);
        engine.Tick(1f / 60f);
        Assert.True(engine.QuitRequested);
    }
}
