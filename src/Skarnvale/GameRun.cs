using System.Diagnostics;
using Skarnvale.Game;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Logging;

namespace Skarnvale;

/// <summary>One run of the game: content, services, engine, the start scene, a host, the report.</summary>
internal static class GameRun
{
    public static int Run(LaunchOptions options) => Run(options, contentRoot: null);

    /// <summary>A run on the content folder given, or the one found beside the program when null.</summary>
    internal static int Run(LaunchOptions options, string? contentRoot)
    {
        ContentLibrary content;
        try
        {
            contentRoot ??= ContentLibrary.FindDefaultRoot();
            content = ContentLibrary.Load(contentRoot);
        }
        catch (ContentException e)
        {
            return ContentProblem(options, contentRoot, e.Message);
        }
        return Run(options, content);
    }

    /// <summary>The content cannot be read: said in the log, and in the window when there is one.</summary>
    private static int ContentProblem(LaunchOptions options, string? contentRoot, string problem)
    {
        var services = GameServices.Create(options);
        Log.Error(problem);
        if (!options.Headless)
        {
            // The folder, when found, still gives the screen its font.
            using var engine = new Engine(ContentLibrary.AssetsOnly(contentRoot), services);
            StartProblemScreen.Show(engine, StartProblemScreen.ContentHeading, problem, Log.FilePath);
            RunHost(DesktopBridge.CreateHost(), engine, options);
        }
        return 1;
    }

    /// <summary>A run on content already read (tests bring their own).</summary>
    internal static int Run(LaunchOptions options, ContentLibrary content)
    {
        var wall = Stopwatch.StartNew();
        Log.ResetCounters();
        var services = GameServices.Create(options);
        using var engine = new Engine(content, services);
        var report = new RunReport();
        RunReport.Current = report;
        GameSetup.Configure(engine, options);

        IHost host = options.Headless ? new HeadlessHost() : DesktopBridge.CreateHost();
        if (options.Autopilot != null)
        {
            var pilot = Autopilots.Create(options.Autopilot);
            if (pilot == null)
            {
                Log.Error($"Unknown autopilot '{options.Autopilot}' (known: {string.Join(", ", Autopilots.Names)}).");
                return CommandLine.UsageExitCode;
            }
            engine.InputSource = new AutopilotInput(engine, pilot, engine.InputSource);
        }

        string startName = options.Scene ?? engine.Content.SceneNameAt(0)!;
        if (engine.Scenes.Load(startName, out string? problem) == null)
        {
            Log.Error("The start scene could not be loaded.");
            // A player who started the game from a desktop icon sees no console: the window says what is wrong.
            if (!options.Headless)
            {
                StartProblemScreen.Show(engine, StartProblemScreen.SceneHeading, problem ?? $"The scene '{startName}' could not be loaded.", Log.FilePath);
                RunHost(host, engine, options);
            }
            RunReport.Current = null;
            return 1;
        }

        int code = RunHost(host, engine, options);
        if (options.ReportPath != null) report.Write(options.ReportPath, engine, wall.Elapsed.TotalSeconds, Log.ErrorCount);
        RunReport.Current = null;
        return code;
    }

    private static int RunHost(IHost host, Engine engine, LaunchOptions options)
    {
        try { return host.Run(engine, options); }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped");
            return 1;
        }
    }
}
