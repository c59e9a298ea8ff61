using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Input;

namespace Skarnvale.Runtime.Hosting;

/// <summary>Scripted input for headless runs and benchmarks: called at the start of every frame.</summary>
public interface IAutopilot
{
    void Step(Engine engine, InputState input);
}

/// <summary>The autopilots the game and the engine offer, by name.</summary>
public static class Autopilots
{
    private static readonly Dictionary<string, Func<IAutopilot>> Registry = new(StringComparer.Ordinal);

    public static void Register(string name, Func<IAutopilot> factory)
    {
        lock (Registry) Registry[name] = factory;
    }

    public static IAutopilot? Create(string name)
    {
        lock (Registry) return Registry.TryGetValue(name, out var f) ? f() : null;
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Registry) return Registry.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray(); }
    }
}

/// <summary>Feeds an autopilot's input after any other source (the window's devices) has run.</summary>
public sealed class AutopilotInput : IInputSource
{
    private readonly IInputSource? inner;
    private readonly IAutopilot autopilot;
    private readonly Engine engine;

    public AutopilotInput(Engine engine, IAutopilot autopilot, IInputSource? inner)
    {
        this.engine = engine;
        this.autopilot = autopilot;
        this.inner = inner;
    }

    public void Poll(InputState state, Clock clock)
    {
        inner?.Poll(state, clock);
        autopilot.Step(engine, state);
    }
}
