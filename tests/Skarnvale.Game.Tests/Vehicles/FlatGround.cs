using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>What the vehicle fixtures stand on: an engine with the game's components and drawing, over a wide flat ground.</summary>
internal static class FlatGround
{
    public static readonly ContentLibrary Library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());

    /// <summary>Resets the vehicle statics and starts the engine; <paramref name="before"/> runs before any component is registered.</summary>
    public static Engine Start(EngineServices? services = null, Action<Engine>? before = null)
    {
        VehicleStatics.Reset();
        var engine = new Engine(Library, services);
        before?.Invoke(engine);
        ComponentTypes.Register(typeof(GameSetup).Assembly);
        RenderingSetup.Install(engine);
        var ground = new SceneObject("Ground") { Layer = Library.Layers.IndexOf("Ground") };
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
        engine.Add(ground);
        return engine;
    }
}
