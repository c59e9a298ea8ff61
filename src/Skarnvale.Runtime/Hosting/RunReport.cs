using System.Numerics;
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
    // Values kept as they came, turned into JSON only when the report is built: a value set every
    // frame (an autopilot's car position) then costs no allocation.
    private readonly Dictionary<string, Value> values = new();
    private readonly JsonArray steps = new();

    /// <summary>The report of the running host, if any.</summary>
    public static RunReport? Current { get; set; }

    /// <summary>Sets a value the game wants in the report (numbers, text, booleans, arrays).</summary>
    public void Set(string key, JsonNode? value) => Store(key, new Value(Kind.Node, node: value));

    public void Set(string key, double value) => Store(key, new Value(Kind.Number, number: value));

    public void Set(string key, int value) => Store(key, new Value(Kind.Whole, whole: value));

    public void Set(string key, bool value) => Store(key, new Value(Kind.Flag, whole: value ? 1 : 0));

    public void Set(string key, string? value) => Store(key, new Value(Kind.Text, text: value));

    /// <summary>A vector as an array of three numbers, each rounded to <paramref name="digits"/> decimals.</summary>
    public void Set(string key, Vector3 value, int digits) => Store(key, new Value(Kind.Vector, vector: value, whole: digits));

    /// <summary>
    /// A value made only when the report is built, from state that goes on changing (a list a run adds
    /// to): set once, it costs nothing per frame. Left out of the report when it gives null.
    /// </summary>
    public void SetLater(string key, Func<JsonNode?> make) => Store(key, new Value(Kind.Later, later: make));

    private void Store(string key, Value value)
    {
        lock (values) values[key] = value;
    }

    private enum Kind { Node, Number, Whole, Flag, Text, Vector, Later }

    private readonly struct Value(Kind kind, JsonNode? node = null, double number = 0, long whole = 0, string? text = null, Vector3 vector = default,
        Func<JsonNode?>? later = null)
    {
        public bool IsLater => kind == Kind.Later;

        public JsonNode? ToJson() => kind switch
        {
            Kind.Node => node?.DeepClone(),
            Kind.Number => JsonValue.Create(number),
            Kind.Whole => JsonValue.Create((int)whole),
            Kind.Flag => JsonValue.Create(whole != 0),
            Kind.Text => text is null ? null : JsonValue.Create(text),
            Kind.Later => later!(),
            _ => new JsonArray(Round(vector.X), Round(vector.Y), Round(vector.Z)),
        };

        private double Round(float v) => float.IsFinite(v) ? Math.Round(v, (int)whole) : double.NaN;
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
            foreach (var (k, v) in values)
            {
                var json = v.ToJson();
                if (json != null || !v.IsLater) root[k] = json;
            }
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
