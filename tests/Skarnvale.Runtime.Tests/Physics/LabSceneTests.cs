/*
 * Plays the physics-lab scene from the content folder through whole engine frames and checks what
 * the car did, once under an autopilot and once under simulated keys. Both tests load the scene
 * with LoadLab, find the car by its LabCarController and read its pose and spin from the RigidBody
 * beside it. Input has to be in place before Run, because Run does nothing but tick frames.
 */
using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Physics.Lab;

namespace Skarnvale.Runtime.Tests.Physics;

/// <summary>The real physics-lab scene from content/, played headless.</summary>
public class LabSceneTests
{
    private static PhysicsScene LoadLab()
    {
        var scene = new PhysicsScene(ContentLibrary.Load(ContentLibrary.FindDefaultRoot()));
        Assert.NotNull(scene.Engine.Scenes.Load("physics-lab"));
        return scene;
    }

    [Fact]
    public void The_drive_autopilot_takes_the_car_down_the_runway_through_the_gate()
    {
        using var scene = LoadLab();
        var pilot = Autopilots.Create(DriveAutopilot.Name);
        Assert.NotNull(pilot);
        scene.Engine.InputSource = new AutopilotInput(scene.Engine, pilot, null);
        scene.Run(20);

        var car = scene.Engine.FindComponent<LabCarController>()!;
        var body = car.GetComponent<RigidBody>()!;
        // Over 20 s these bounds mean an average of 12.5 to 22.5 m/s, so a car that stalls early
        // fails.
        Assert.InRange(car.DistanceTravelled, 250, 450);
        Assert.InRange(car.TopSpeed, 20, 40);
        Assert.InRange(body.Position.Y, 0.4f, 0.6f);
        Assert.InRange(MathF.Abs(body.Position.X), 0, 1);
        Assert.Equal(1, scene.Engine.Find("Gate")!.GetComponent<LabTriggerLog>()!.Entries);
    }

    [Fact]
    public void The_car_is_driven_and_steered_with_the_keyboard()
    {
        using var scene = LoadLab();
        var car = scene.Engine.FindComponent<LabCarController>()!;
        var body = car.GetComponent<RigidBody>()!;
        scene.Run(1);
        scene.Engine.Input.SetKey(Key.W, true);
        scene.Run(3);
        Assert.True(car.ForwardSpeed > 3, $"speed {car.ForwardSpeed}");
        // W stays down here, since steering needs a rolling car to show as a yaw rate.
        scene.Engine.Input.SetKey(Key.A, true);
        scene.Run(1);
        Assert.True(body.AngularVelocity.Y < -0.1f, $"yaw rate {body.AngularVelocity.Y} (left is negative)");
        scene.Engine.Input.SetKey(Key.W, false);
        scene.Engine.Input.SetKey(Key.A, false);
        scene.Engine.Input.SetKey(Key.S, true);
        scene.Run(4);
        // Four seconds of S must take off the more than 3 m/s gained before; the negative bound
        // leaves room for a slow start in reverse.
        Assert.InRange(car.ForwardSpeed, -3, 0.5f);
    }
}
