using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game;

/// <summary>
/// Prepares an engine for the game: makes the game's component types nameable in content and
/// installs the desktop stand-ins of the outside services as the launch options ask.
/// </summary>
public static class GameSetup
{
    /// <summary>Before any scene loads.</summary>
    public static void Configure(Engine engine, LaunchOptions options)
    {
        ComponentTypes.Register(typeof(GameSetup).Assembly);
        RenderingSetup.Install(engine);
        GameFlow.GameFlowSetup.Configure(engine, options);
        Platform.ServicesSetup.Configure(engine, options);
        Vehicles.VehiclesSetup.Configure(engine, options);
        Level.LevelSetup.Configure(engine, options);
        Ads.AdsSetup.Configure(engine, options);
        CrossPromo.CrossPromoSetup.Configure(engine, options);
        // The second car and the hover vehicle have their own course pilot; it hands the flying car to the course autopilot.
        Runtime.Hosting.Autopilots.Register(Level.Course.CourseAutopilot.Name, CoursePilot);
        for (int seed = 1; seed <= Level.Course.NudgedStart.Seeds; seed++)
        {
            int s = seed;
            Runtime.Hosting.Autopilots.Register(Level.Course.NudgedStart.NamePrefix + s, () => new Level.Course.NudgedStart(CoursePilot(), s));
        }
    }

    private static IAutopilot CoursePilot() => new Vehicles.VehicleCourseAutopilot(new Level.Course.CourseAutopilot());
}
