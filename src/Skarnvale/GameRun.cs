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
    public static int Run(LaunchOptions options)
    {
        var wall = Stopwatch.StartNew();
        Log.ResetCounters();
        ContentLibrary content;
        try { content = ContentLibrary.Load(ContentLibrary.FindDefaultRoot()); }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return 1;
        }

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

        var start = options.Scene != null ? engine.Scenes.Load(options.Scene) : engine.Scenes.Load(0);
        if (start == null)
        {
            Log.Error("The start scene could not be loaded.");
            return 1;
        }

        int code;
        try { code = host.Run(engine, options); }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped");
            code = 1;
        }
        if (options.ReportPath != null) report.Write(options.ReportPath, engine, wall.Elapsed.TotalSeconds, Log.ErrorCount);
        RunReport.Current = null;
        return code;
    }
}
