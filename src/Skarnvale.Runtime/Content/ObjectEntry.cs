using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Skarnvale.Runtime.Content;

/// <summary>Where a value came from: a file and a line, for error messages.</summary>
public readonly record struct SourceMark(string File, long Line)
{
    public override string ToString() => $"{File}:{Line}";
}

/// <summary>One object as a content file describes it, before it is built.</summary>
internal sealed class ObjectEntry
{
    public string Name = "Object";
    public string? Tag;
    public SourceMark TagMark;
    public string? Layer;
    public SourceMark LayerMark;
    public bool Active = true;
    public bool Static;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public string? Template;
    public readonly List<ComponentEntry> Components = new();
    public readonly List<ObjectEntry> Children = new();

    /// <summary>Field overrides on a template instance: "[Child/Path/]Type.field" to value.</summary>
    public readonly List<(string Key, YamlNode Value, SourceMark Mark)> Overrides = new();
    public SourceMark Mark;
}

internal sealed class ComponentEntry
{
    public required Type Type;
    public readonly List<(string Field, YamlNode Value, SourceMark Mark)> Fields = new();
    public SourceMark Mark;
}
