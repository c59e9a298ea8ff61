using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Tests;

namespace Skarnvale.Game.Tests.Level;

/// <summary>Counts the sounds started on the output, by clip name.</summary>
public sealed class SoundLog : IAudioOutput
{
    public readonly List<string> Started = new();
    private int next;

    public int Start(AudioClip clip, bool loop, float volume, float pitch)
    {
        Started.Add(clip.Name);
        return ++next;
    }

    public void Set(int voice, float volume, float pitch) { }
    public void Stop(int voice) { }
    public void Update() { }
    public void Dispose() { }
}

/// <summary>
/// A fresh engine for level objects built in code or from an inline scene, with the game's class-wide
/// state reset before and after, errors and warnings captured, and helpers to run game seconds.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly LoggedLines log;

    public LevelFixture(Action<ContentLibrary>? content = null)
    {
        GameStatics.Reset();
        VehicleStatics.Reset();
        Library = ContentLibrary.InMemory();
        Library.Layers.AddTag("water");
        Library.Layers.AddTag("portal1");
        Library.Layers.AddTag("portal2");
        Library.Layers.AddTag("wall");
        Library.Layers.AddTag("boom");
        content?.Invoke(Library);
        Log.ToConsole = false;
        log = new LoggedLines(LogLevel.Warning);
        Engine = new Engine(Library);
        Sounds = new SoundLog();
        Engine.GetSystem<AudioSystem>().Output = Sounds;
    }

    public ContentLibrary Library { get; }
    public Engine Engine { get; }
    public SoundLog Sounds { get; }
    /// <summary>The error lines so far (a copy).</summary>
    public IReadOnlyList<string> Errors => log.At(LogLevel.Error);

    /// <summary>The warning lines so far (a copy).</summary>
    public IReadOnlyList<string> Warnings => log.At(LogLevel.Warning);

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    /// <summary>Runs frames of 1/60 s for about this many seconds of real (unscaled) time.</summary>
    public void Run(float seconds) => Tick((int)MathF.Round(seconds / Frame));

    public SceneObject Object(string name, Vector3 position = default, SceneObject? parent = null, Quaternion? rotation = null) =>
        SceneObject.Create(Engine, name, position, rotation, parent);

    /// <summary>Adds a component to a new object (created at once), after letting the test set its fields.</summary>
    public T Add<T>(string name, Action<T>? set = null, Vector3 position = default, bool active = true) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        if (!active) obj.SetActive(false);
        var c = obj.AddComponent<T>();
        set?.Invoke(c);
        Engine.Add(obj);
        return c;
    }

    /// <summary>A free box with a rigid body, tagged "Player" (a stand-in vehicle).</summary>
    public SceneObject Vehicle(string name = "Truck", Vector3 position = default, bool gravity = false)
    {
        var obj = new SceneObject(name) { Tag = "Player" };
        obj.Transform.LocalPosition = position;
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = gravity;
        obj.AddComponent<BoxCollider>();
        Engine.Add(obj);
        return obj;
    }

    public UiText Label(string name, bool active = true) => Add<UiText>(name, active: active);

    public void Dispose()
    {
        log.Dispose();
        Engine.Dispose();
        GameStatics.Reset();
        VehicleStatics.Reset();
    }
}

public static class LevelFixtureExtensions
{
    /// <summary>Runs frames until the condition holds; fails after a minute of game frames.</summary>
    public static void TickUntilTrue(this LevelFixture f, Func<bool> condition, int maxFrames = 3600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            f.Tick();
        }
        Assert.Fail($"The condition did not hold within {maxFrames} frames.");
    }
}
