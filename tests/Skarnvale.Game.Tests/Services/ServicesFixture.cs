using Skarnvale.Game.Analytics;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Analytics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Storage;
using Skarnvale.Runtime.Tests;

namespace Skarnvale.Game.Tests.Services;

/// <summary>
/// An engine with a real data directory and SQLite settings, the desktop stand-ins installed as a
/// run would, and the log captured. Class-wide service state is reset before and after each test.
/// Pass the same <see cref="DataDir"/> to a second fixture to play a second run of the app.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly LoggedLines log;
    private readonly bool ownsDirectory;

    public ServicesFixture(LaunchOptions? options = null, string? dataDir = null, ContentLibrary? content = null)
    {
        ServiceStatics.Reset();
        ownsDirectory = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("skarnvale-services-").FullName;
        log = new LoggedLines(LogLevel.Debug);
        Engine = new Engine(content ?? ContentLibrary.InMemory(), new EngineServices
        {
            PersistentDataPath = DataDir,
            Settings = new SqliteSettings(DataDir),
        });
        ComponentTypes.Register(typeof(FirebaseManager).Assembly);
        ServicesSetup.Configure(Engine, options ?? new LaunchOptions { Headless = true });
    }

    public string DataDir { get; }
    public Engine Engine { get; }
    public IStoredSettings Settings => Engine.Services.Settings;

    public List<string> Errors() => log.At(LogLevel.Error);
    public List<string> Infos() => log.At(LogLevel.Info);
    public List<string> Warnings() => log.At(LogLevel.Warning);

    /// <summary>The calls the analytics stand-ins were asked to send, of one kind, oldest first.</summary>
    public static List<EventLogEntry> Sent(string kind) => ServicePlatform.EventLog.Recent().Where(e => e.Kind == kind).ToList();

    public static List<string> SentEvents() => Sent("event").Select(e => e.Name).ToList();

    /// <summary>A new object carrying <typeparamref name="T"/> in the active scene.</summary>
    public T Add<T>(string name = "Services") where T : Component, new() =>
        SceneObject.Create(Engine, name).AddComponent<T>();

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the stand-ins answer from worker threads in real time.</summary>
    public void TickUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Waited in vain for " + what);
            Engine.Tick(Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>A started analytics manager, ready (its queue already replayed).</summary>
    public FirebaseManager StartAnalytics(bool debugMode = false)
    {
        var manager = AddFirebaseManager(debugMode);
        TickUntil(FirebaseManager.IsInitialised, "the analytics service to be ready");
        // The ready notification is posted to the main thread, and the queue replays a frame after it.
        Tick(4);
        return manager;
    }

    public FirebaseManager AddFirebaseManager(bool debugMode = false)
    {
        var obj = new SceneObject("FirebaseManager");
        var manager = obj.AddComponent<FirebaseManager>();
        manager.debugMode = debugMode;
        Engine.Add(obj);
        return manager;
    }

    public void Dispose()
    {
        // Late answers of this test's stand-ins must not reach the next test's managers.
        StandInTiming.WaitForIdle(Patience);
        Thread.Sleep(20);
        Engine.Dispose();
        log.Dispose();
        ServiceStatics.Reset();
        if (ownsDirectory)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
