/*
 * Turns the process arguments into a LaunchOptions, or into an exit code when no run should
 * follow. The static option objects are used twice: BuildRoot registers them on the root command,
 * and Parse reads each value back through the same object. Parse handles syntax errors first, then
 * help and version, then gathers the game's own options as strings, and last checks the range of
 * frames and seconds. A null result means the caller must end with exitCode instead of starting
 * the game.
 */
using System.CommandLine;
using System.Globalization;
using Skarnvale.Runtime.Hosting;

namespace Skarnvale;

/// <summary>The executable's options. An unknown option or a bad value prints usage and exits with 2.</summary>
internal static class CommandLine
{
    /// <summary>
    /// GameRun returns this too for an unknown autopilot name, since parsing accepts any text
    /// there.
    /// </summary>
    public const int UsageExitCode = 2;

    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window (fixed 1/60 s frames)." };
    private static readonly Option<string?> Scene = new("--scene") { Description = "Start in this scene instead of the first of the build list." };
    /// <summary>
    /// Nullable, so an absent option (null) stays distinct from 0, which Parse accepts.
    /// </summary>
    private static readonly Option<long?> Frames = new("--frames") { Description = "Run this many frames, then quit." };
    private static readonly Option<double?> Seconds = new("--seconds") { Description = "Run this many seconds of game time, then quit." };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save a PNG of the last frame here." };
    private static readonly Option<string?> Report = new("--report") { Description = "Write a JSON report of the run here at exit." };
    private static readonly Option<string?> Autopilot = new("--autopilot") { Description = "Scripted input: drive, fly, menu-tour, ..." };
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for stored settings, logs and caches." };

    // The game's own options, passed through by name.
    private static readonly Option<string?> Store = new("--store") { Description = "Store build: googleplay, amazon, notspecified or udp:STORENAME." };
    private static readonly Option<bool> DebugMode = new("--debug-mode") { Description = "Extra service logging and checks; F4 opens the ad inspector." };
    private static readonly Option<bool> AnalyticsFail = new("--analytics-fail") { Description = "The analytics service never becomes ready." };
    private static readonly Option<string?> ServiceFail = new("--service-fail") { Description = "Make service stand-ins fail: analytics, social, messaging, portal, java or review, each :absent, :error, :cancelled or :slow, comma-separated." };
    private static readonly Option<string?> PushMessage = new("--push-message") { Description = "Deliver a push message from this sender shortly after start." };
    private static readonly Option<double?> AdsFill = new("--ads-fill") { Description = "Share of advert requests that fill, 0 to 1." };
    private static readonly Option<double?> AdsLatency = new("--ads-latency") { Description = "Seconds an advert takes to load." };
    private static readonly Option<bool> AdsOff = new("--ads-off") { Description = "The ad network fills nothing." };
    private static readonly Option<string?> IasHosts = new("--ias-hosts") { Description = "Cross-promotion feed hosts, MAKER,SISTER (default: the bundled offline feed)." };

    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("Skarnvale — drive, unfold your wings and fly.");
        // Only options listed here are recognised: one declared above but left out would be
        // rejected as unknown when typed.
        foreach (var o in new Option[] { Headless, Scene, Frames, Seconds, Screenshot, Report, Autopilot, DataDir, Store, DebugMode, AnalyticsFail, ServiceFail, PushMessage, AdsFill, AdsLatency, AdsOff, IasHosts })
            root.Options.Add(o);
        return root;
    }

    /// <summary>Parses the arguments; null (after printing usage) when they are wrong or help was asked for.</summary>
    public static LaunchOptions? Parse(string[] args, out int exitCode)
    {
        var root = BuildRoot();
        var result = root.Parse(args);
        exitCode = 0;
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine();
            // Runs the help action just to print usage; its own return value is dropped and the
            // exit code is set below.
            root.Parse("--help").Invoke();
            exitCode = UsageExitCode;
            return null;
        }
        // RootCommand brings the help and version options itself. Invoke prints the text and
        // supplies the exit code, and null keeps the game from starting.
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            exitCode = result.Invoke();
            return null;
        }
        // Holds only what was given: Put skips null, and a switch is stored as "true" only when
        // on. For example, "--store amazon --ads-off" gives store=amazon and ads-off=true, with no
        // other keys.
        var game = new Dictionary<string, string>(StringComparer.Ordinal);
        void Put(string name, string? value) { if (value != null) game[name] = value; }
        Put("store", result.GetValue(Store));
        if (result.GetValue(DebugMode)) Put("debug-mode", "true");
        if (result.GetValue(AnalyticsFail)) Put("analytics-fail", "true");
        Put("service-fail", result.GetValue(ServiceFail));
        Put("push-message", result.GetValue(PushMessage));
        if (result.GetValue(AdsOff)) Put("ads-off", "true");
        // The invariant culture keeps the decimal point on every machine: 0.5 is stored as "0.5",
        // not "0,5". An absent option stays null through the ?. and is skipped by Put.
        Put("ads-fill", result.GetValue(AdsFill)?.ToString(CultureInfo.InvariantCulture));
        Put("ads-latency", result.GetValue(AdsLatency)?.ToString(CultureInfo.InvariantCulture));
        Put("ias-hosts", result.GetValue(IasHosts));

        var frames = result.GetValue(Frames);
        var seconds = result.GetValue(Seconds);
        // Absent values pass, because comparing null with 0 is false. NaN also compares false with
        // 0, so the IsFinite test is what stops it, along with positive infinity. Thus 0 is
        // accepted, while -1 and NaN end with the usage exit code.
        if (frames is < 0 || seconds is < 0 || seconds is { } s && !double.IsFinite(s))
        {
            Console.Error.WriteLine("--frames and --seconds take a number of at least 0.");
            exitCode = UsageExitCode;
            return null;
        }
        // Scene and autopilot names go on as typed; GameRun looks them up and reports unknown
        // ones.
        return new LaunchOptions
        {
            Headless = result.GetValue(Headless),
            Scene = result.GetValue(Scene),
            Frames = frames,
            Seconds = seconds,
            ScreenshotPath = result.GetValue(Screenshot),
            ReportPath = result.GetValue(Report),
            Autopilot = result.GetValue(Autopilot),
            DataDirectory = result.GetValue(DataDir),
            Game = game,
        };
    }
}
