/*
 * Checks the cameras and the parts that turn with or towards the car: the CarCam rig,
 * CameraFollow, the cabin steering wheel, CarRerotation and the player car's chase camera. The
 * simpler tests build small objects in the shared VehicleFixture and step it frame by frame. The
 * chase camera tests create a CarFixture of their own, because they need the real car template
 * with its rig. Most tests set a state, run enough frames for the camera to settle, and compare
 * angles or distances within a tolerance.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps classes that use the same
/// game statics from disturbing each other.
/// </summary>
[Collection("Game statics")]
public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with a fresh
    /// fixture and Dispose ends it.
    /// </summary>
    private readonly VehicleFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>A free-floating "car" heading +z with a camera rig child, moving at a set velocity.</summary>
    private (SceneObject car, RigidBody body, CarCam cam) CarWithRig()
    {
        var car = new SceneObject("Car");
        var body = car.AddComponent<RigidBody>();
        body.UseGravity = false;
        car.AddComponent<SphereCollider>();
        var rig = new SceneObject("Rig");
        // The rig must be a child of the car when the engine first runs it. During the frame below
        // CarCam detaches itself and keeps the former parent in its car field, which later tests
        // rely on.
        rig.SetParent(car, keepWorld: false);
        var cam = rig.AddComponent<CarCam>();
        fx.Engine.Add(car);
        fx.Frame();
        return (car, body, cam);
    }

    /// <summary>
    /// Degrees about the vertical axis: 0 looks along +z and 90 along +x.
    /// </summary>
    private static float HeadingOf(Transform t) => MathEx.ToEuler(t.Rotation).Y;

    [Theory]
    [InlineData(0.5f, 0f)]    // nearly still, sliding sideways: the rig keeps facing the car's heading
    [InlineData(8f, 90f)]     // above speed 1: it faces the direction of travel
    public void CarCamFacesTheHeadingWhenSlowAndTheTravelWhenMoving(float sidewaysSpeed, float expectedHeading)
    {
        var (_, body, cam) = CarWithRig();
        Assert.Null(cam.Transform.Parent);
        for (int i = 0; i < 180; i++)
        {
            // The velocity is set again before each frame, so neither damping nor a contact can
            // change the speed under test.
            body.Velocity = new Vector3(sidewaysSpeed, 0, 0);
            fx.Frame();
        }
        // Precision 0 rounds both values to whole degrees before comparing, so 89.6 passes for 90
        // and 89.4 does not.
        Assert.Equal(expectedHeading, HeadingOf(cam.Transform), 0);
    }

    [Fact]
    public void ReversingSwingsTheCarCamRound()
    {
        var (_, body, cam) = CarWithRig();
        for (int i = 0; i < 240; i++)
        {
            // Travel along -z is above the speed limit of 1, so the rig turns to the direction of
            // travel, 180°, although the car still points along +z.
            body.Velocity = new Vector3(0, 0, -5);
            fx.Frame();
        }
        Assert.Equal(180f, HeadingOf(cam.Transform), 0);
    }

    [Fact]
    public void TheDetachedRigIsARootOfTheSceneAndFollowsTheCar()
    {
        var (car, body, cam) = CarWithRig();
        Assert.Contains(cam.SceneObject, fx.Engine.Scenes.ActiveScene.RootObjects);
        Assert.Same(car.Transform, cam.car);
        for (int i = 0; i < 120; i++)
        {
            body.Velocity = new Vector3(0, 0, 10);
            fx.Frame();
        }
        Assert.True(Vector3.Distance(cam.Transform.Position, car.Transform.Position) < 1.5f);
    }

    [Fact]
    public void CameraFollowSettlesBehindAndAboveItsTargetLookingAtIt()
    {
        var target = SceneObject.Create(fx.Engine, "Target", new Vector3(10, 0, 10), MathEx.Euler(0, 90, 0));
        var camObj = SceneObject.Create(fx.Engine, "Camera");
        var follow = camObj.AddComponent<CameraFollow>();
        follow.Target = target.Transform;
        // Only CameraFollow was added, so the body found here came with it. It must be kinematic
        // and free of gravity, or physics would move the camera as well.
        var body = camObj.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        fx.Run(3f);
        // The target is turned 90° and faces +x, so "behind" is towards smaller x: 10 minus
        // Distance, with z still 10.
        var expected = new Vector3(10 - follow.Distance, follow.Height, 10);
        Assert.True(Vector3.Distance(expected, camObj.Transform.Position) < 0.05f, $"camera at {camObj.Transform.Position}");
        var look = Vector3.Normalize(target.Transform.Position - camObj.Transform.Position);
        // A dot product above 0.999 means the view is less than about 2.6° off the target.
        Assert.True(Vector3.Dot(look, camObj.Transform.Forward) > 0.999f);
    }

    /// <summary>
    /// A full deflection gives -170° of roll, so -0.5 gives 85°. In the last row stick and key
    /// together add up to 2, yet the wheel stops at -170°.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, -170f)]
    [InlineData(0f, 1f, -170f)]
    [InlineData(-0.5f, 0f, 85f)]
    [InlineData(1f, 1f, -170f)]
    public void TheCabinWheelTurnsWithJoystickAndKeys(float joystickX, float axis, float expectedRoll)
    {
        var stick = SceneObject.Create(fx.Engine, "Joystick").AddComponent<Joystick_Canvas>();
        var wheel = SceneObject.Create(fx.Engine, "SteeringWheel", rotation: MathEx.Euler(-25, 10, 0));
        wheel.AddComponent<SteeringWheelRotation>();
        stick.SetPosition(new Vector2(joystickX, 0), true);
        fx.Engine.Input.SetAxis("xx", axis);
        fx.Frame();
        var e = MathEx.ToEuler(wheel.Transform.LocalRotation);
        // Both angles are wrapped, so 190° and -170° count as the same roll. The two checks after
        // it show that the wheel's starting tilt and heading survive the turn.
        Assert.Equal(MathEx.WrapAngle(expectedRoll), MathEx.WrapAngle(e.Z), 1);
        Assert.Equal(-25f, MathEx.WrapAngle(e.X), 1);
        Assert.Equal(10f, e.Y, 1);
    }

    [Fact]
    public void CarRerotationTurnsThePlayerCarToFaceIt()
    {
        var player = SceneObject.Create(fx.Engine, "Player");
        var marker = SceneObject.Create(fx.Engine, "Marker", new Vector3(5, 0, 0));
        var re = marker.AddComponent<CarRerotation>();
        re.PlayerCar = player.Transform;
        fx.Frame();
        Assert.Equal(5f, re.distance, 4);
        // With look off the component only measures the distance. The player turns once look is
        // on, to 90°, since the marker lies along +x.
        Assert.Equal(0f, HeadingOf(player.Transform), 3);
        re.look = true;
        fx.Frame();
        Assert.Equal(90f, HeadingOf(player.Transform), 1);
    }

    /// <summary>The player car's own chase camera, with a wall standing across its line to the car.</summary>
    [Theory]
    [InlineData(-4f)]  // between the car and its camera
    [InlineData(-7.6f)] // right where the camera belongs
    public void TheChaseCameraNeverEndsAFrameInsideAWall(float wallZ)
    {
        using var car = new CarFixture();
        var wall = new SceneObject("Wall");
        wall.Transform.LocalPosition = new Vector3(0, 2f, wallZ);
        var box = wall.AddComponent<BoxCollider>();
        // Centred at height 2, this box covers x from -6 to 6, y from -1 to 5, and z within 0.3 of
        // wallZ. The inside test in the loop repeats these numbers, so change them together.
        box.Size = new Vector3(12, 6, 0.6f);
        car.Engine.Add(wall);
        // The rig may have left the car by now, so the search falls back to the whole engine.
        var camera = car.Car.Transform.Find("CameraRig")?.SceneObject ?? car.Engine.Find("CameraRig")!;
        var eye = car.Engine.FindWithTag("MainCamera")!.Transform;
        for (int i = 0; i < 120; i++)
        {
            car.Frame();
            var p = eye.Position;
            bool inside = MathF.Abs(p.X) < 6f && p.Y > -1f && p.Y < 5f && MathF.Abs(p.Z - wallZ) < 0.3f;
            Assert.False(inside, $"frame {i}: camera at {p} inside the wall");
            // Being outside the wall is not enough: the eye must be on the car's side. For the
            // wall at -4 that means z above -3.7, in every frame and not just the last.
            Assert.True(p.Z > wallZ + 0.3f, $"frame {i}: camera at {p} behind the wall");
        }
        Assert.NotNull(camera);
    }

    [Fact]
    public void WithNothingInTheWayTheChaseCameraKeepsItsDistance()
    {
        using var car = new CarFixture();
        car.Run(1f);
        var eye = car.Engine.FindWithTag("MainCamera")!.Transform;
        Assert.InRange(Vector3.Distance(eye.Position, car.Car.Transform.Position), 7.5f, 8.5f);
    }

    /// <summary>The car's own body never counts as something in the camera's way, however it is tilted.</summary>
    [Theory]
    [InlineData(-35f)]
    [InlineData(30f)]
    public void TheCarsOwnBodyNeverPullsTheCameraIn(float pitch)
    {
        using var car = new CarFixture(at: new System.Numerics.Vector3(0, 300, 0), rotation: MathEx.Euler(pitch, 0, 0));
        car.Body.UseGravity = false;
        for (int i = 0; i < 60; i++)
        {
            // Gravity is off and both velocities are cleared before each frame, so the car hangs
            // at its tilt far above the ground and its own body is the only thing near the camera.
            car.Body.Velocity = Vector3.Zero;
            car.Body.AngularVelocity = Vector3.Zero;
            car.Frame();
        }
        var eye = car.Engine.FindWithTag("MainCamera")!.Transform;
        // The free distance is about 8, so a camera pulled in by the car's own body would fall
        // below 6.
        Assert.True(Vector3.Distance(eye.Position, car.Car.Transform.Position) > 6f, $"camera {Vector3.Distance(eye.Position, car.Car.Transform.Position):0.0} m from the car");
    }
}
