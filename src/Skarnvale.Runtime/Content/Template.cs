using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Content;

/// <summary>An object template: a content file that builds a fresh object tree each time it is placed.</summary>
public sealed class Template
{
    private readonly ContentLibrary library;
    internal readonly ObjectSpec Spec;

    internal Template(string name, ObjectSpec spec, ContentLibrary library)
    {
        Name = name;
        Spec = spec;
        this.library = library;
    }

    public string Name { get; }
    public Vector3 DefaultPosition => Spec.Position;
    public Quaternion DefaultRotation => MathEx.Euler(Spec.Rotation);

    /// <summary>Builds a detached object tree; <see cref="Engine.Instantiate(Template, Vector3, Quaternion, SceneObject?)"/> places it.</summary>
    public SceneObject Build(Engine engine) => library.BuildTemplate(this, engine);

    public override string ToString() => Name;
}
