using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// Two flags shared by the play sequence and the fuel gauge. <see cref="show"/>: the once-per-run
/// interstitial before play has been taken. <see cref="reset"/>: a refuel was granted, so the gauge
/// refills when it is next enabled; a <c>whichoff</c> in a scene clears it at its first frame.
/// </summary>
public sealed class whichoff : Behaviour
{
    public static bool show;
    public static bool reset;

    protected override void OnStart() => reset = false;

    internal static void ResetStatics()
    {
        show = false;
        reset = false;
    }
}
