using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// The view behind the level-complete screen. The chase camera would look on past the finish, away from
/// the best run's ghost (which waits at the finish, or is still on its way there) and straight into the
/// results panel; instead a camera stands beside the course a little past the finish and looks back
/// through the gate, with the gate high in the frame, above the panel at the bottom of the screen.
/// </summary>
internal static class FinishView
{
    /// <summary>Where the camera stands from the gate: along the way out, to its side and up, metres.</summary>
    private const float Past = 32f, Aside = 10f, Up = 3.5f;

    /// <summary>What the camera looks at lies this far back along the way in, metres: the ghost's last stretch.</summary>
    private const float Approach = 14f;

    /// <summary>How far above the middle of the view the gate shows: this share of the half view's height.</summary>
    private const float Raise = 0.5f;

    public static void Frame(CourseRun run)
    {
        var gate = run.Finish ?? (run.Checkpoints.Count > 0 ? run.Checkpoints[^1] : null);
        var camera = run.Engine.FindWithTag(PlayerLinks.MainCameraTag);
        if (gate == null || camera == null) return;
        if (run.Engine.FindComponent<CarCam>() is { } chase) chase.Enabled = false;

        var centre = gate.Centre;
        var car = run.Car?.Position ?? centre + gate.Forward;
        var way = Flat(gate.Forward) * (Vector3.Dot(car - centre, gate.Forward) >= 0 ? 1f : -1f);
        var side = Vector3.Cross(Vector3.UnitY, way);
        var eye = centre + way * Past + side * Aside + Vector3.UnitY * Up;
        eye.Y = MathF.Max(eye.Y, new GroundProbe(run.Engine).SurfaceAt(eye.X, eye.Z) + Up);
        // A car on the way in rides at the ground under an arch, at the middle of a ring.
        var target = (gate.kind == GateKind.Ring ? centre : gate.Transform.Position + Vector3.UnitY) - way * Approach;
        var look = Vector3.Normalize(target - eye);
        float tanHalf = MathF.Tan((camera.GetComponent<Camera>()?.fieldOfView ?? 55f) * MathEx.Deg2Rad / 2);
        // Tip the view down so the target sits above the middle of the frame.
        float down = MathF.Atan(Raise * tanHalf);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, look));
        look = Vector3.Transform(look, Quaternion.CreateFromAxisAngle(right, down));
        camera.Transform.Position = eye;
        camera.Transform.Rotation = MathEx.LookRotation(look, Vector3.UnitY);
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0, v.Z);
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }
}
