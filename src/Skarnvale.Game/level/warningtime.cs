using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>
/// A countdown to failure on its own label: 10 seconds from each enable (faster by <see cref="speedtime"/>),
/// then the failure screen replaces the game group.
/// </summary>
public sealed class warningtime : Behaviour
{
    public const float Start = 10f;

    /// <summary>Seconds left.</summary>
    public float ti;

    /// <summary>How many seconds of the countdown pass per second of game time.</summary>
    public float speedtime = 1f;

    public SceneObject? game;
    public SceneObject? btoom;
    public UiText? selfText;

    private int shown = int.MinValue;

    protected override void OnCreate() => selfText = GetComponent<UiText>();

    protected override void OnEnable()
    {
        ti = Start;
        shown = int.MinValue;
    }

    protected override void OnUpdate()
    {
        int whole = (int)MathF.Round(ti, MidpointRounding.AwayFromZero);
        if (selfText != null && whole != shown)
        {
            shown = whole;
            selfText.text = whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        ti -= Clock.DeltaTime * speedtime;
        if (ti > 0f) return;
        btoom?.SetActive(true);
        game?.SetActive(false);
    }
}
