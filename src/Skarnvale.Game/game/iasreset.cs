using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.GameFlow;

/// <summary>Moves the cross-promotion slot on each time its object is shown.</summary>
public sealed class iasreset : Behaviour
{
    protected override void OnEnable() => ServiceCalls.RefreshCrossPromotion();
}
