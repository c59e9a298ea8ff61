using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Motion;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Tests.Motion;

public class FixedStepSmoothingTests
{
    /// <summary>Moves its object one metre along x in every fixed step and notes where it saw itself.</summary>
    private sealed class Stepper : Behaviour
    {
        public readonly List<float> SeenInSteps = new();
        public readonly List<float> SeenInUpdates = new();

        protected internal override void OnFixedUpdate()
        {
            SeenInSteps.Add(Transform.Position.X);
            Transform.Position += Vector3.UnitX;
        }

        protected internal override void OnUpdate() => SeenInUpdates.Add(Transform.Position.X);
    }

    [Fact]
    public void DrawnBetweenStepsWhileGameCodeSeesTheSteppedPose()
    {
        var engine = new Engine();
        engine.Clock.FixedDeltaTime = 0.04f;
        var obj = SceneObject.Create(engine, "rig");
        var stepper = obj.AddComponent<Stepper>();
        obj.AddComponent<FixedStepSmoothing>();
        engine.Tick(0f);

        var drawn = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            engine.Tick(0.02f);
            drawn.Add(obj.Transform.Position.X);
        }

        // Two frames per step: drawn half-way between the last two steps, then at the last one.
        Assert.Equal(new[] { 0f, 0f, 0.5f, 1f, 1.5f, 2f, 2.5f, 3f }, drawn.Select(x => MathF.Round(x, 3)));
        // Steps and updates never see a drawn in-between pose.
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, stepper.SeenInSteps);
        Assert.All(stepper.SeenInUpdates, x => Assert.Equal(MathF.Round(x), x));
    }

    [Fact]
    public void APlacementOutsideTheStepsIsKeptAndNotSlidTo()
    {
        var engine = new Engine();
        engine.Clock.FixedDeltaTime = 0.04f;
        var obj = SceneObject.Create(engine, "rig");
        obj.AddComponent<Stepper>();
        obj.AddComponent<FixedStepSmoothing>();
        engine.Tick(0f);
        for (int i = 0; i < 3; i++) engine.Tick(0.02f);

        obj.Transform.Position = new Vector3(100, 0, 0);
        engine.Tick(0.02f);
        Assert.Equal(100f, obj.Transform.Position.X);
        engine.Tick(0.02f);
        Assert.Equal(100.5f, obj.Transform.Position.X, 3);
    }
}
