/*
 * Checks the stateless flight formulas by calling them directly with chosen numbers, without an
 * engine or a scene. The lift tests rebuild the expected force by hand, the attitude tests turn
 * Euler angles in degrees into a rotation and read roll and pitch back, and the last test works
 * through the auto-level correction. FlightMaths returns radians, so the attitude results are
 * converted before they are compared.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Game.Tests.Vehicles;

public sealed class FlightMathsTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(300f, 0f)]
    [InlineData(420f, 0f)]
    [InlineData(150f, 150f * 150f * 0.002f * 0.5f)]
    [InlineData(30f, 30f * 30f * 0.002f * 0.9f)]
    public void LiftGrowsWithTheSquareOfSpeedAndFadesAtZeroLiftSpeed(float forwardSpeed, float expected)
    {
        // Expected lift is speed squared times 0.002 times a fade of 1 - speed / 300: at 150 the
        // fade is 0.5, giving 22.5. At 420 the fade would be negative, so the zero row shows it is
        // held at 0.
        var lift = FlightMaths.Lift(Vector3.UnitZ * forwardSpeed, Vector3.UnitX, forwardSpeed, 0.002f, 300f, 1f);
        Assert.Equal(expected, lift.Length(), 4);
        // At speed 0 the velocity has no direction, and normalising a zero vector would give NaN.
        Assert.True(MathEx.IsFinite(lift));
        if (expected > 0) Assert.True(lift.Y > 0.999f * lift.Length(), "lift points up for a level car flying forward");
    }

    [Fact]
    public void LiftScalesWithTheAlignmentOfVelocityAndNose()
    {
        var full = FlightMaths.Lift(Vector3.UnitZ * 50, Vector3.UnitX, 50, 0.002f, 300f, 1f);
        var half = FlightMaths.Lift(Vector3.UnitZ * 50, Vector3.UnitX, 50, 0.002f, 300f, 0.5f);
        Assert.Equal(full.Length() / 2, half.Length(), 4);
    }

    /// <summary>
    /// Columns are Euler angles in degrees (pitch, heading, roll), then the expected roll and
    /// pitch. The roll sign flips: -30 about Z reads as a roll of +30.
    /// </summary>
    public static TheoryData<Vector3, float, float> Attitudes => new()
    {
        { new Vector3(0, 0, 0), 0f, 0f },
        { new Vector3(-30, 0, 0), 0f, -30f },   // nose up: the horizon lies below the nose
        { new Vector3(20, 45, 0), 0f, 20f },     // nose down, any heading
        { new Vector3(0, 0, -30), 30f, 0f },     // rolled right (right wing down)
        { new Vector3(0, 0, 40), -40f, 0f },
    };

    [Theory]
    [MemberData(nameof(Attitudes))]
    public void RollAndPitchAreMeasuredAgainstTheHorizon(Vector3 euler, float rollDegrees, float pitchDegrees)
    {
        Assert.True(FlightMaths.TryRollAndPitch(MathEx.Euler(euler), out float roll, out float pitch));
        Assert.Equal(rollDegrees, roll * MathEx.Rad2Deg, 2);
        Assert.Equal(pitchDegrees, pitch * MathEx.Rad2Deg, 2);
    }

    [Fact]
    public void ANoseStraightUpLeavesTheAnglesAlone() =>
        Assert.False(FlightMaths.TryRollAndPitch(MathEx.Euler(-90, 0, 0), out _, out _));

    [Fact]
    public void ReleasedStickLevelsWingsAndNoseAndPullsInBanks()
    {
        // Roll is -0.5 * 0.2 = -0.1. Pitch is 0.2 * 0.2 = 0.04 less sin(0.5) squared times 0.5,
        // about 0.115, so the bank turns a nose-down correction into a pull.
        var (roll, pitch) = FlightMaths.AutoLevel(0f, 0f, 0.5f, -0.2f, 0.2f, 0.2f, 0.5f);
        Assert.Equal(-0.1f, roll, 5);
        float banked = MathF.Sin(0.5f);
        Assert.Equal(0.04f - banked * banked * 0.5f, pitch, 5);

        // With the stick held, the inputs come back unchanged.
        var held = FlightMaths.AutoLevel(0.7f, -0.3f, 0.5f, -0.2f, 0.2f, 0.2f, 0.5f);
        Assert.Equal((0.7f, -0.3f), held);
    }
}
