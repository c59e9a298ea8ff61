using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>
/// The out-of-fuel screen's fill bar and refuel button: the bar fills in real time from empty each
/// time the screen opens, then the button shows; <see cref="go"/> refills the tank, resumes the game
/// and shows an interstitial when one is loaded.
/// </summary>
public sealed class refuelbar : Behaviour
{
    /// <summary>Fill progress; its scene value is the bar's full length.</summary>
    public float timer1;

    /// <summary>Full length of the bar, taken from <see cref="timer1"/> at creation.</summary>
    public float maxvar;

    /// <summary>Progress at which the button is shown.</summary>
    public float maximum;

    /// <summary>Progress gained per real second.</summary>
    public float speed;

    /// <summary>Filling is running.</summary>
    public bool gogo;

    /// <summary>The bar's fill, scaled horizontally.</summary>
    public UiImage? fuel;

    /// <summary>The refuel button, hidden until the bar is full.</summary>
    public SceneObject? button;

    /// <summary>The driving camera rig; may be absent.</summary>
    public SceneObject? cameraRig;

    /// <summary>The gauge to refill.</summary>
    public fuelbar? fuelbarRef;

    protected override void OnCreate() => maxvar = timer1;

    protected override void OnEnable() => Restart();

    protected override void OnStart() => Restart();

    protected override void OnUpdate()
    {
        if (fuel != null) fuel.Transform.LocalScale = new Vector3(maxvar > 0f ? timer1 / maxvar : 0f, 1f, 1f);
        if (timer1 >= maximum)
        {
            tik.Instance?.UnStickButtons();
            button?.SetActive(true);
            gogo = false;
        }
        else if (gogo) timer1 += Clock.UnscaledDeltaTime * speed;
    }

    /// <summary>
    /// The refuel button. Acts once per opening of the screen: a second press (the screen already
    /// closed, or the bar not full yet) changes nothing, so the tank is never filled twice.
    /// </summary>
    public void go()
    {
        if (!IsActiveAndEnabled || timer1 < maximum) return;
        whichoff.reset = true;
        fuelbarRef?.ResetFuel();
        Clock.TimeScale = 1f;
        cameraRig?.SetActive(true);
        button?.SetActive(false);
        SceneObject.SetActive(false);
        ServiceCalls.RefreshCrossPromotion();
        ServiceCalls.ShowOrLoadInterstitial();
        LevelTally.Refuelled();
    }

    private void Restart()
    {
        timer1 = 0f;
        gogo = true;
    }
}
