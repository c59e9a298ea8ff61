using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>
/// Keeps the vehicle near this object: past <see cref="maxdistance"/> the warning shows, past
/// <see cref="btoomdistance"/> the run fails (game group off, failure screen on).
/// </summary>
public sealed class warning_message : Behaviour
{
    public Transform? car;

    /// <summary>Shown exactly while the vehicle is farther than <see cref="maxdistance"/>.</summary>
    public SceneObject? warning;

    /// <summary>Metres.</summary>
    public float maxdistance;

    /// <summary>Metres.</summary>
    public float btoomdistance;

    /// <summary>The last measured distance, metres.</summary>
    public float distance;

    public SceneObject? Game;
    public SceneObject? btoom;

    protected override void OnUpdate()
    {
        if (car == null || car.SceneObject.IsDestroyed) return;
        distance = System.Numerics.Vector3.Distance(Transform.Position, car.Position);
        bool far = distance > maxdistance;
        if (warning != null && warning.ActiveSelf != far) warning.SetActive(far);
        if (distance <= btoomdistance) return;
        Game?.SetActive(false);
        btoom?.SetActive(true);
    }
}
