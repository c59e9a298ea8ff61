using Skarnvale.Runtime.Frame;

namespace Skarnvale.Game.GameFlow;

/// <summary>The "quit" command: the stored settings are made durable before the window closes.</summary>
internal static class AppQuit
{
    public static void Quit(Engine engine)
    {
        engine.Services.Settings.Save();
        engine.Quit();
    }
}
