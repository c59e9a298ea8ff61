using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Level;

/// <summary>
/// The fuel gauge and the fuel timer, in seconds of driving. Fuel burns by real time while the vehicle
/// moves faster than <see cref="mincheck"/>; an empty tank opens the out-of-fuel screen and holds the
/// game stopped until the refuel button fills it again.
/// </summary>
public sealed class fuelbar : Behaviour
{
    /// <summary>Fuel left, seconds; its scene value is also the gauge's full length.</summary>
    public float timer1;

    /// <summary>Fuel after a refill, seconds.</summary>
    public float maximum;

    /// <summary>Full length of the gauge, seconds; taken from <see cref="timer1"/> at creation.</summary>
    public float maxvar;

    /// <summary>The gauge's fill, scaled horizontally.</summary>
    public UiImage? fuel;

    /// <summary>The vehicle.</summary>
    public RigidBody? caro;

    /// <summary>Fuel is used only above this speed, m/s.</summary>
    public float mincheck;

    /// <summary>The out-of-fuel screen.</summary>
    public SceneObject? refuel;

    /// <summary>The driving camera rig; may be absent.</summary>
    public SceneObject? cameraRig;

    protected override void OnCreate() => maxvar = timer1;

    protected override void OnEnable()
    {
        if (whichoff.reset) ResetFuel();
    }

    protected override void OnUpdate()
    {
        if (fuel != null) fuel.Transform.LocalScale = new Vector3(maxvar > 0f ? timer1 / maxvar : 0f, 1f, 1f);
        if (timer1 > 0f)
        {
            if (caro != null && caro.Velocity.Length() > mincheck) timer1 -= Clock.UnscaledDeltaTime;
            return;
        }
        if (refuel is { ActiveSelf: false }) LevelTally.RanOutOfFuel();
        refuel?.SetActive(true);
        cameraRig?.SetActive(false);
        Clock.TimeScale = 0f;
    }

    /// <summary>Fills the tank to <see cref="maximum"/>.</summary>
    public void ResetFuel()
    {
        timer1 = maximum;
        whichoff.reset = false;
    }
}
