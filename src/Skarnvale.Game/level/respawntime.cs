using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>
/// The respawn countdown label: "Respawning: 3" when enabled, counting down in game time. It does not
/// stop at 0; whatever shows the label hides it again.
/// </summary>
public sealed class respawntime : Behaviour
{
    public const float Start = 3f;

    /// <summary>Seconds left.</summary>
    public float resptime;

    private UiText? label;
    private int shown = int.MinValue;

    protected override void OnCreate() => label = GetComponent<UiText>();

    protected override void OnEnable()
    {
        resptime = Start;
        shown = int.MinValue;
        Show();
    }

    protected override void OnUpdate()
    {
        resptime -= Clock.DeltaTime;
        Show();
    }

    private void Show()
    {
        int whole = (int)MathF.Round(resptime, MidpointRounding.AwayFromZero);
        if (label == null || whole == shown) return;
        shown = whole;
        label.SetText("Respawning: ", whole, "");
    }
}
