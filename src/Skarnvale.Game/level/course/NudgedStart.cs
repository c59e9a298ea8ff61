using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// A course pilot whose car starts up to half a millimetre off its place, by seed: runs that differ
/// only that much show whether the pilot's way round a level holds or was luck. For trying the pilot
/// (`--autopilot course-nudged-N`), never offered to a player.
/// </summary>
public sealed class NudgedStart(IAutopilot pilot, int seed) : IAutopilot
{
    public const string NamePrefix = CourseAutopilot.Name + "-nudged-";

    /// <summary>Seeds registered as autopilot names.</summary>
    public const int Seeds = 9;

    private const float MostNudge = 0.0005f;

    private bool nudged;

    public void Step(Engine engine, InputState input)
    {
        if (!nudged && engine.FindComponent<CourseRun>()?.Car is { } car)
        {
            var random = new Random(seed);
            float Next() => ((float)random.NextDouble() * 2f - 1f) * MostNudge;
            car.Position += new Vector3(Next(), 0f, Next());
            nudged = true;
        }
        pilot.Step(engine, input);
    }
}
