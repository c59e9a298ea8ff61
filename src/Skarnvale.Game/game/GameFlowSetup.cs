using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;

namespace Skarnvale.Game.GameFlow;

/// <summary>The game flow's part of preparing an engine: the player's options and controls, and the menu tour.</summary>
public static class GameFlowSetup
{
    public static void Configure(Engine engine, LaunchOptions options)
    {
        // Created before the first scene so the stored graphics choice is in place when the manager starts.
        engine.GetSystem<GameOptions>();
        engine.GetSystem<ControlBindings>();
        Autopilots.Register(MenuTourAutopilot.Name, () => new MenuTourAutopilot());
    }
}
