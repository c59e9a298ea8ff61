using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Physics.Lab;

namespace Skarnvale.Runtime.Tests.Physics;

/// <summary>A fresh engine with its physics, helpers to place bodies and to run seconds of frames.</summary>
internal sealed class PhysicsScene : IDisposable
{
    private readonly LoggedLines errors;

    public PhysicsScene(ContentLibrary? content = null)
    {
        Log.ToConsole = false;
        Engine = new Engine(content ?? ContentLibrary.InMemory());
        Engine.Clock.FixedDeltaTime = 0.02f;
        errors = new LoggedLines();
    }

    public Engine Engine { get; }
    public PhysicsWorld World => PhysicsWorld.Of(Engine);

    /// <summary>Error lines logged since the scene was made that mention <paramref name="text"/> (other tests log too).</summary>
    public List<string> ErrorsAbout(string text) => errors.Containing(text);

    public SceneObject Object(string name, Vector3 position, Quaternion? rotation = null) =>
        SceneObject.Create(Engine, name, position, rotation);

    /// <summary>A static box whose top face is at <paramref name="top"/> height.</summary>
    public BoxCollider Ground(float top = 0, float size = 40, Quaternion? rotation = null, string name = "Ground")
    {
        var obj = Object(name, new Vector3(0, top - 0.5f, 0), rotation);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        return box;
    }

    public RigidBody Box(string name, Vector3 position, Vector3 size, float mass = 1)
    {
        var obj = Object(name, position);
        obj.AddComponent<BoxCollider>().Size = size;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>The physics lab's test car (the real template from content/); it stands 0.5 m above the ground under it.</summary>
    public RigidBody LabCar(Vector3 at, Quaternion? rotation = null)
    {
        var template = Engine.Content.GetTemplate(LabCarTemplate) ?? throw new InvalidOperationException("The lab car template did not load.");
        var car = Engine.Instantiate(template, at, rotation ?? Quaternion.Identity);
        return car.GetComponent<RigidBody>()!;
    }

    public const string LabCarTemplate = "lab-car";

    /// <summary>In-memory content with the game's layer names and the lab car template read from content/.</summary>
    public static ContentLibrary WithLabCar()
    {
        var content = ContentLibrary.InMemory();
        content.Layers.SetName(8, "Car");
        content.Layers.SetName(9, "Ground");
        var root = ContentLibrary.FindDefaultRoot();
        content.AddTemplate(LabCarTemplate, File.ReadAllText(Path.Combine(root, "templates", LabCarTemplate + ".yaml")));
        ComponentTypes.Register(typeof(LabCarController).Assembly);
        return content;
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60);
        for (int i = 0; i < frames; i++) Engine.Tick(1 / 60f);
    }

    public void Dispose()
    {
        errors.Dispose();
        Engine.Dispose();
    }
}
