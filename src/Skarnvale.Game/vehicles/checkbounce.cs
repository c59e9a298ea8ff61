using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The vehicle's bounced look: <see cref="boom"/> swaps the normal model for the bounce model for
/// <see cref="waits"/> seconds of game time. A hit while bouncing is ignored, so the timer is not restarted.
/// </summary>
public sealed class checkbounce : Behaviour
{
    public SceneObject? normalS;
    public SceneObject? bounceS;

    /// <summary>The bounce model is showing.</summary>
    public bool bounc;

    /// <summary>Seconds since the bounce began.</summary>
    public float retime;

    /// <summary>How long the bounce model shows, in seconds.</summary>
    public float waits = 1f;

    /// <summary>Starts the bounce swap; called by the bouncing walls when the vehicle hits them.</summary>
    public void boom()
    {
        if (bounc) return;
        retime = 0f;
        bounc = true;
        normalS?.SetActive(false);
        bounceS?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!bounc) return;
        retime += Clock.DeltaTime;
        if (retime < waits) return;
        bounc = false;
        normalS?.SetActive(true);
        bounceS?.SetActive(false);
    }
}
