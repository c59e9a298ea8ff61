using System.Text.Json;
using System.Text.Json.Nodes;
using Skarnvale.Runtime.Frame;

namespace Skarnvale.Runtime.Hosting;

/// <summary>
/// What a run did, written as JSON at exit with --report: frames, game and wall seconds, active
/// scenes, error lines, values the game adds (car position, speed, ...) and named steps.
/// </summary>
public sealed class RunReport
{
    private readonly JsonObject values = new();
    private readonly JsonArray steps = new();

    /// <summary>The report of the running host, if any.</summary>
    public static RunReport? Current { get; set; }

    /// <summary>Sets a value the game wants in the report (numbers, text, booleans, arrays).</summary>
    public void Set(string key, JsonNode? value)
    {
        lock (values) values[key] = value;
    }

    /// <summary>Records a named step with the scenes loaded at that moment.</summary>
    public void AddStep(Engine engine, string name, JsonObject? details = null)
    {
        var step = new JsonObject
        {
            ["step"] = name,
            ["frame"] = engine.Clock.FrameCount,
            ["gameSeconds"] = Math.Round(engine.Clock.Time, 3),
            ["scenes"] = ScenesOf(engine),
        };
        if (details != null)
            foreach (var (k, v) in details) step[k] = v?.DeepClone();
        lock (steps) steps.Add(step);
    }

    public JsonObject Build(Engine engine, double wallSeconds, int errorLines)
    {
        var root = new JsonObject
        {
            ["frames"] = engine.Clock.FrameCount,
            ["gameSeconds"] = Math.Round(engine.Clock.Time, 4),
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
            ["activeScenes"] = ScenesOf(engine),
            ["errorLines"] = errorLines,
        };
        lock (values)
            foreach (var (k, v) in values) root[k] = v?.DeepClone();
        lock (steps)
            if (steps.Count > 0) root["steps"] = steps.DeepClone();
        return root;
    }

    public void Write(string path, Engine engine, double wallSeconds, int errorLines)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, Build(engine, wallSeconds, errorLines).ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static JsonArray ScenesOf(Engine engine)
    {
        var arr = new JsonArray();
        foreach (var s in engine.Scenes.LoadedScenes) arr.Add(s.Name);
        return arr;
    }
}
