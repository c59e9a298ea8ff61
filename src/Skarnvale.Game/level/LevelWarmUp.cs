using System.Globalization;
using Skarnvale.Game.Level.Course;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Scenes;

namespace Skarnvale.Game.Level;

/// <summary>
/// While the title and the level menu show (a player spends seconds there before a tap), the level
/// most likely to be opened next — the highest open one — is built once on a background thread,
/// apart from the game (<see cref="SceneWarmUp"/>), so the tap on its tile finds the level code
/// compiled and its ground made. The course pieces and the terrain palette run there too: they
/// only build and colour objects of their own level. Once per process: compiled code and generated
/// meshes last as long as it does.
/// </summary>
internal static class LevelWarmUp
{
    private const int LastLevel = 20;

    private static int started;

    public static void Configure(Engine engine)
    {
        engine.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.BuildIndex != 0 && scene.Name != GameFlow.tik.MenuScene || Interlocked.Exchange(ref started, 1) != 0) return;
            Task = SceneWarmUp.Start(engine.Content, NextLevel(engine), RunsApart);
        };
    }

    /// <summary>This process's warm-up, once a title or menu has loaded.</summary>
    internal static Task? Task { get; private set; }

    /// <summary>The highest open level (level N opens when N − 1 is first finished).</summary>
    internal static string NextLevel(Engine engine)
    {
        int progress = Math.Clamp(engine.Services.Settings.GetInt(LevelResults.ProgressKey, 1), 1, LastLevel);
        return progress.ToString(CultureInfo.InvariantCulture);
    }

    private static bool RunsApart(Type type) => typeof(CoursePiece).IsAssignableFrom(type) || type == typeof(TerrainPalette);
}
