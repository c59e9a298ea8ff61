using System.Numerics;
using Skarnvale.Bench.Levels;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Bench.Rendering;

/// <summary>
/// Level 1 flown headless by the "fly" autopilot: for every frame the camera's pose and the world
/// matrix of every moving mesh (the car's parts), so a program can draw the same flight again.
/// The flight is deterministic: the game in the window flies the same path frame by frame.
/// </summary>
internal sealed class FlightRecording
{
    public required Engine Engine { get; init; }
    public required IReadOnlyList<MeshRenderer> Moving { get; init; }
    public required Vector3[] CameraPositions { get; init; }
    public required Quaternion[] CameraRotations { get; init; }

    /// <summary>Per frame, one matrix per <see cref="Moving"/> renderer; a zero matrix where it was hidden.</summary>
    public required Matrix4x4[][] MovingWorld { get; init; }

    public int Frames => CameraPositions.Length;

    /// <summary>The warm-up frames are the same 120 that <see cref="BenchLevels.Open"/> plays before a benchmark starts.</summary>
    public static FlightRecording Record(int frames)
    {
        var engine = BenchLevels.Open("1", VehiclesSetup.Fly);
        var system = engine.GetSystem<RenderSystem>();
        var moving = system.Renderers.OfType<MeshRenderer>().Where(r => !r.SceneObject.IsStatic).ToList();
        var positions = new Vector3[frames];
        var rotations = new Quaternion[frames];
        var world = new Matrix4x4[frames][];
        for (int f = 0; f < frames; f++)
        {
            engine.Tick(HeadlessHost.FrameTime);
            var camera = system.Cameras[0].Transform;
            positions[f] = camera.Position;
            rotations[f] = camera.Rotation;
            world[f] = moving.Select(r => r.IsActiveAndEnabled && !r.IsDestroyed ? r.Transform.WorldMatrix : default).ToArray();
        }
        return new FlightRecording { Engine = engine, Moving = moving, CameraPositions = positions, CameraRotations = rotations, MovingWorld = world };
    }
}
