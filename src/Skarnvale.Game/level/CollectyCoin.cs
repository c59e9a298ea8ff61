using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>A marker: it only names what its object is for in the scenes; it does nothing itself.</summary>
public sealed class CollectyCoin : Component
{
}
