using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.GameFlow;

/// <summary>Shows the banner at its first frame (menus that carry one).</summary>
public sealed class showbanner : Behaviour
{
    protected override void OnStart() => ServiceCalls.ShowBanner();
}
