/*
 * Flies and drives the real car through simulated keys and a trigger, and checks how it behaves
 * over seconds of play. Device reports the held keys at each poll, Start installs it on a settled
 * car, and Cruise builds on Start to bring the car to steady flight. The tests then change the
 * held keys, run frames and check limits, often in each frame, since a brief swing could be over
 * by the end. Flight angles are in radians and get converted to degrees for the limits, and
 * take-off is read from the static grounded.groundeds.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Input;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>The player's car flown by keys and a gamepad as a player would, on a flat ground.</summary>
[Collection("Game statics")]
public sealed class FlightFeelTests
{
    /// <summary>A keyboard and a gamepad's triggers.</summary>
    private sealed class Device : IInputSource
    {
        public readonly HashSet<Key> Held = new();
        public float RightTrigger;

        public void Poll(InputState state, Clock clock)
        {
            // Every key is written at each poll, so taking a key out of Held releases it on the
            // next frame.
            foreach (var k in Enum.GetValues<Key>()) state.SetKey(k, Held.Contains(k));
            state.SetPadAxis(PadAxis.RightTrigger, RightTrigger);
        }
    }

    /// <summary>
    /// The half second lets the car come to rest on its wheels before a test takes over. The caller
    /// must dispose the fixture.
    /// </summary>
    private static (CarFixture fx, Device keys) Start()
    {
        var fx = new CarFixture();
        var keys = new Device();
        fx.Engine.InputSource = keys;
        fx.Run(0.5f);
        return (fx, keys);
    }

    /// <summary>Gas with the wings open until the car leaves the ground, then a 6 s climb and 10 s hands off.</summary>
    private static (CarFixture fx, Device keys) Cruise()
    {
        var (fx, keys) = Start();
        keys.Held.Add(Key.W);
        fx.OpenWings();
        // Waits at most 1800 frames, 30 s, for take-off. The assert after it tells a real take-off
        // from a loop that ran out.
        for (int i = 0; i < 60 * 30 && grounded.groundeds; i++) fx.Frame();
        Assert.False(grounded.groundeds, "took off");
        keys.Held.Add(Key.K);
        fx.Run(6f);
        keys.Held.Remove(Key.K);
        fx.Run(10f);
        Assert.True(fx.Flight.Altitude > 40f, $"climbed to {fx.Flight.Altitude} m");
        // The gas key is still held on return, so the tests go on under power until they remove
        // it.
        return (fx, keys);
    }

    [Fact]
    public void HandsOffAtCruiseKeepsItsHeight()
    {
        var (fx, _) = Cruise();
        using (fx)
        {
            float start = fx.Car.Transform.Position.Y;
            for (int i = 0; i < 60 * 30; i++)
            {
                fx.Frame();
                // Checked in each frame for 30 s, so a slow rise and fall that ends near the start
                // height fails too.
                Assert.InRange(fx.Car.Transform.Position.Y, start - 10f, start + 10f);
            }
        }
    }

    [Fact]
    public void BrakingHighUpSinksNoseDownAndTheGasBringsItBack()
    {
        var (fx, keys) = Cruise();
        using (fx)
        {
            // Off the gas and on the brake, which cuts the thrust and opens the air brakes: the car slows below flying speed.
            keys.Held.Remove(Key.W);
            keys.Held.Add(Key.S);
            // The extremes start at values that any real reading replaces. Sink is the lowest
            // vertical speed, so it is negative, and 0 means the car never sank.
            float lowest = float.PositiveInfinity, worstRoll = 0f, highestNose = float.NegativeInfinity, fastestSink = 0f;
            for (int i = 0; i < 60 * 8; i++)
            {
                fx.Frame();
                worstRoll = MathF.Max(worstRoll, MathF.Abs(fx.Flight.RollAngle) * 180f / MathF.PI);
                lowest = MathF.Min(lowest, fx.Flight.Altitude);
                fastestSink = MathF.Min(fastestSink, fx.Body.Velocity.Y);
                // Once it has slowed (three seconds on), the nose stays at or under the horizon.
                if (i > 60 * 3) highestNose = MathF.Max(highestNose, -fx.Flight.PitchAngle * 180f / MathF.PI);
            }
            // The gas back on: it flies out of the sink.
            keys.Held.Remove(Key.S);
            keys.Held.Add(Key.W);
            // Recovery gets 10 s. Roll and height are still tracked, while the nose and sink
            // limits cover only the braking phase.
            for (int i = 0; i < 60 * 10; i++)
            {
                fx.Frame();
                worstRoll = MathF.Max(worstRoll, MathF.Abs(fx.Flight.RollAngle) * 180f / MathF.PI);
                lowest = MathF.Min(lowest, fx.Flight.Altitude);
            }
            Assert.True(worstRoll < 20f, $"rolled to {worstRoll:0}°");
            Assert.True(highestNose < 5f, $"nose held {highestNose:0}° up while slow");
            Assert.True(fastestSink > -12f, $"dropped at {-fastestSink:0.0} m/s");
            Assert.True(lowest > 5f, $"came down to {lowest:0.0} m");
            // By the end the car must be flying again: faster than 28 m/s and sinking at less than
            // 2 m/s.
            Assert.True(fx.Body.Velocity.Length() > 28f && fx.Body.Velocity.Y > -2f, $"still {fx.Body.Velocity.Length():0.0} m/s, sinking {-fx.Body.Velocity.Y:0.0} m/s");
        }
    }

    [Fact]
    public void HoldingARollKeyBanksToTheLimitAndTurns()
    {
        var (fx, keys) = Cruise();
        using (fx)
        {
            var pilot = fx.Car.GetComponent<AeroplaneUserControl2Axis>()!;
            // The bank may overshoot maxBank by 5° on the way in, and after 4 s it must be above
            // maxBank minus 8°.
            float limit = pilot.assist.maxBank + 5f, heading = Heading(fx), start = fx.Car.Transform.Position.Y;
            keys.Held.Add(Key.L);
            for (int i = 0; i < 60 * 4; i++)
            {
                fx.Frame();
                Assert.InRange(MathF.Abs(fx.Flight.RollAngle) * 180f / MathF.PI, 0f, limit);
            }
            Assert.True(MathF.Abs(fx.Flight.RollAngle) * 180f / MathF.PI > pilot.assist.maxBank - 8f, "banked");
            // The sign of the turn is dropped, so this checks that the car turns, not which way.
            Assert.True(MathF.Abs(DeltaDegrees(heading, Heading(fx))) > 45f, "turning");
            Assert.InRange(fx.Car.Transform.Position.Y, start - 15f, start + 15f);
            keys.Held.Remove(Key.L);
            fx.Run(3f);
            Assert.InRange(fx.Flight.RollAngle * 180f / MathF.PI, -5f, 5f); // released: wings level
        }
    }

    [Fact]
    public void PitchAnswersAsTheCarLeavesTheGround()
    {
        var (fx, keys) = Start();
        using (fx)
        {
            keys.Held.Add(Key.W);
            fx.OpenWings();
            for (int i = 0; i < 60 * 30 && grounded.groundeds; i++) fx.Frame();
            float nose = fx.Flight.PitchAngle;
            keys.Held.Add(Key.K);
            fx.Run(0.75f);
            // PitchAngle gets smaller as the nose rises, so the old value minus the new one is the
            // rise. It is compared in radians, where 5° is about 0.087.
            Assert.True(nose - fx.Flight.PitchAngle > 5f * MathF.PI / 180f, "the nose rose 5° within 0.75 s of take-off");
        }
    }

    [Fact]
    public void HalfATriggerGivesPartOfTheGas()
    {
        var (fx, keys) = Start();
        using (fx)
        {
            keys.RightTrigger = 0.5f;
            fx.Run(2f);
            // No key is held, so the trigger alone sets v: half a pull gives half the gas.
            Assert.Equal(0.5f, fx.User.v, 3);
            Assert.InRange(fx.Controller.AccelInput, 0.45f, 0.55f);
            float half = fx.Controller.CurrentSpeed;
            Assert.True(half > 1f, "it drives");
            keys.RightTrigger = 0.99f;
            fx.Run(0.2f);
            // Near the end of its travel the trigger must count as the pressed gas pedal as well,
            // not only as a high value.
            Assert.True(fx.User.v > 0.95f && fx.User.gas);
        }
    }

    [Fact]
    public void TheHandbrakeLocksTheRearWheels()
    {
        var (fx, keys) = Start();
        using (fx)
        {
            keys.Held.Add(Key.W);
            fx.Run(3f);
            // The gas key stays down, so zero motor torque below shows that the handbrake
            // overrides the gas.
            keys.Held.Add(Key.Space);
            fx.Frame();
            fx.Frame();
            foreach (var w in fx.Controller.wheels)
            {
                Assert.Equal(0f, w.MotorTorque);
                // Only the wheels that do not steer, the rear ones, are expected to carry the
                // handbrake torque.
                if (!w.steerable) Assert.Equal(fx.Controller.handbrakePower * CarController.TorqueScale, w.BrakeTorque, 1);
            }
            float speed = fx.Controller.CurrentSpeed;
            fx.Run(1.5f);
            // More than a fifth of the speed must be gone in 1.5 s, although the gas is still
            // held.
            Assert.True(fx.Controller.CurrentSpeed < speed * 0.8f, $"{speed} → {fx.Controller.CurrentSpeed}");
        }
    }

    [Fact]
    public void AltitudeReadsNearZeroParkedAndTheHeightInTheAir()
    {
        using var fx = new CarFixture();
        fx.Run(0.5f);
        Assert.InRange(fx.Flight.Altitude, 0f, 0.3f);
        fx.Car.Transform.Position += new Vector3(0, 50f, 0);
        // Three frames are enough to refresh the reading, and the car hardly falls in that time.
        fx.Run(0.05f);
        Assert.InRange(fx.Flight.Altitude, 49f, 50.5f);
    }

    /// <summary>
    /// Degrees in the ground plane, from -180 to 180: 0 along +z and 90 along +x. Any climb or dive
    /// of the nose is left out.
    /// </summary>
    private static float Heading(CarFixture fx)
    {
        var f = fx.Car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// The shortest signed turn, from -180 up to 180. From 170 to -170 the sum is 200, and taking
    /// off 180 leaves 20, not -340. Adding 540 keeps the left side of % positive for headings from
    /// -180 to 180, because % in C# keeps the sign of a negative number.
    /// </summary>
    private static float DeltaDegrees(float from, float to) => ((to - from + 540f) % 360f) - 180f;
}
