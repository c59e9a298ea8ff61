using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Content;

/// <summary>An object template: a content file that builds a fresh object tree each time it is placed.</summary>
public sealed class Template
{
    private readonly ContentLibrary library;
    internal readonly ObjectEntry Entry;

    internal Template(string name, ObjectEntry entry, ContentLibrary library)
    {
        Name = name;
        Entry = entry;
        this.library = library;
    }

    public string Name { get; }
    public Vector3 DefaultPosition => Entry.Position;
    public Quaternion DefaultRotation => MathEx.Euler(Entry.Rotation);

    /// <summary>Builds a detached object tree; <see cref="Engine.Instantiate(Template, Vector3, Quaternion, SceneObject?)"/> places it.</summary>
    public SceneObject Build(Engine engine) => library.BuildTemplate(this, engine);

    public override string ToString() => Name;
}
