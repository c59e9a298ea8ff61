using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Platform;
using Skarnvale.Runtime.Tests;

namespace Skarnvale.Game.Tests.GameFlow;

/// <summary>Counts how often its object was destroyed into a shared journal (the loading root's end).</summary>
public sealed class JournalProbe : Behaviour
{
    public static List<string> Journal = new();
    public string label = "";

    protected override void OnDestroy() => Journal.Add(label + " destroyed");
}

/// <summary>Asks the manager for another level while its own scene is being created.</summary>
public sealed class ReentrantLoader : Behaviour
{
    public string level = "8";

    protected override void OnCreate() => tik.Instance?.loadLevel(level);
}

/// <summary>Keys held by the test, applied at the start of each frame as a device would.</summary>
public sealed class ScriptedKeys : Runtime.Input.IInputSource
{
    public readonly HashSet<Runtime.Input.Key> Held = new();

    public void Poll(Runtime.Input.InputState state, Clock clock)
    {
        foreach (var key in Enum.GetValues<Runtime.Input.Key>()) state.SetKey(key, Held.Contains(key));
    }
}

/// <summary>
/// A small game in memory: a start scene with the kept manager, a menu, the loading scene and a few
/// levels, plus the quit prompt template. Class-wide game state is reset before and after each test.
/// Calls into the advert and cross-promotion managers are recorded in <see cref="Calls"/>.
/// </summary>
public sealed class FlowFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public const string Start = """
        objects:
          - name: GameManager
            components:
              - type: PersistentSingleton
              - type: tik
                nowlev: "@GameManager/nowlev"
                loadingOverlay: "@GameManager/Overlay"
                preCloseScreen: QuitPrompt
            children:
              - name: nowlev
              - name: Overlay
                active: false
          - name: Title
        """;

    private const string Level = """
        objects:
          - name: Level
        """;

    private readonly LoggedLines log;

    static FlowFixture() => ComponentTypes.Register(typeof(FlowFixture).Assembly);

    public FlowFixture(Action<ContentLibrary>? extra = null, int graphicsTier = 1)
    {
        GameStatics.Reset();
        JournalProbe.Journal = new();
        Library = ContentLibrary.InMemory();
        Library.Layers.AddTag("Loading");
        Library.AddScene("start", Start);
        Library.AddScene("menu", """
            objects:
              - name: Menu
              - name: EXPLORE
                components:
                  - type: MenuControl
            """);
        Library.AddScene("Loading", """
            objects:
              - name: LoadingScreen
                tag: Loading
                components:
                  - type: JournalProbe
                    label: Loading root
            """);
        foreach (var name in new[] { "explore", "3", "5", "7", "8", "12", "20" }) Library.AddScene(name, Level);
        Library.AddTemplate("QuitPrompt", """
            object:
              name: QuitPrompt
              components:
                - type: preCloseWindow
                  selfWindow: "@QuitPrompt"
            """);
        extra?.Invoke(Library);
        Log.ToConsole = false;
        log = new LoggedLines(LogLevel.Warning);
        ServiceCalls.Called += Record;
        Engine = new Engine(Library, new EngineServices { System = new SystemInfo { GraphicsTier = graphicsTier } });
        Engine.InputSource = Keys;
        GameSetup.Configure(Engine, new Runtime.Hosting.LaunchOptions { Headless = true });
    }

    public ScriptedKeys Keys { get; } = new();

    public ContentLibrary Library { get; }
    public Engine Engine { get; }
    public List<string> Calls { get; } = new();
    /// <summary>The error lines so far (a copy).</summary>
    public IReadOnlyList<string> Errors => log.At(LogLevel.Error);

    /// <summary>The warning lines so far (a copy).</summary>
    public IReadOnlyList<string> Warnings => log.At(LogLevel.Warning);

    public tik Manager => tik.Instance ?? throw new InvalidOperationException("No game manager.");

    /// <summary>Loads the start scene and runs its first frame, so the manager has started.</summary>
    public FlowFixture Started()
    {
        Assert.NotNull(Engine.Scenes.Load("start"));
        Tick();
        return this;
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int TickUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Tick();
        }
        Assert.Fail($"The condition did not hold within {maxFrames} frames.");
        return maxFrames;
    }

    public bool IsLoaded(string scene) => Engine.Scenes.GetLoaded(scene) != null;

    public string[] LoadedScenes => Engine.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    /// <summary>Holds the back key for one frame, then lets it go for a frame.</summary>
    public void PressBack(Runtime.Input.Key key = Runtime.Input.Key.Escape)
    {
        Keys.Held.Add(key);
        Tick();
        Keys.Held.Remove(key);
        Tick();
    }

    /// <summary>Adds an object with a component to the active scene, created at once.</summary>
    public T Add<T>(string name, Action<T>? set = null) where T : Component, new()
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<T>();
        set?.Invoke(c);
        Engine.Add(obj);
        return c;
    }

    private void Record(string call)
    {
        lock (Calls) Calls.Add(call);
    }

    public void Dispose()
    {
        log.Dispose();
        ServiceCalls.Called -= Record;
        Engine.Dispose();
        GameStatics.Reset();
        // The options write the process-wide volumes; later tests start from full volume.
        Runtime.Audio.AudioSettings.MasterVolume = 1f;
        Runtime.Audio.AudioSettings.MusicVolume = 1f;
    }
}
