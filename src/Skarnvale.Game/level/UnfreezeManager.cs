using System.Numerics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>
/// Keeps only the loose props within 100 m of the player vehicle active, testing a batch of
/// <see cref="RigidbodiesToUpdatePerFrame"/> props per frame in turn, and hides, shows and resets them
/// all when play restarts inside a scene. With no props listed it takes those below it.
/// </summary>
public sealed class UnfreezeManager : Behaviour
{
    /// <summary>Squared distance (m²) within which a prop is active: 100 m.</summary>
    public const float NearSquared = 10000f;

    public static UnfreezeManager? Instance;

    public UnfreezeOnCollision?[] UnfreezeRigidbodies = Array.Empty<UnfreezeOnCollision?>();
    public Transform? playerVehicle;
    public int RigidbodyCachedCount;

    /// <summary>The batch tested next.</summary>
    public int UpdateProgress = 1;
    public int RigidbodiesToUpdatePerFrame = 20;

    protected override void OnCreate()
    {
        if (Instance == null || Instance.IsDestroyed) Instance = this;
        if (UnfreezeRigidbodies.Length == 0) PopulateList();
        RigidbodyCachedCount = UnfreezeRigidbodies.Length;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Takes every prop on this object and below it.</summary>
    public void PopulateList()
    {
        UnfreezeRigidbodies = SceneObject.GetComponentsInChildren<UnfreezeOnCollision>(includeInactive: true).ToArray();
        RigidbodyCachedCount = UnfreezeRigidbodies.Length;
    }

    public void HideAllPhysicalObjects()
    {
        foreach (var prop in UnfreezeRigidbodies) prop?.Hide();
    }

    public void ShowAllPhysicalObjects()
    {
        foreach (var prop in UnfreezeRigidbodies) prop?.Show();
    }

    protected override void OnUpdate()
    {
        int batch = Math.Max(1, RigidbodiesToUpdatePerFrame);
        int count = Math.Min(RigidbodyCachedCount, UnfreezeRigidbodies.Length);
        if (playerVehicle == null || count == 0) return;
        int start = UpdateProgress * batch;
        if (start >= count)
        {
            UpdateProgress = 0;
            start = 0;
        }
        var vehicle = playerVehicle.Position;
        for (int i = start, end = Math.Min(start + batch, count); i < end; i++)
        {
            var prop = UnfreezeRigidbodies[i];
            if (prop == null || prop.IsDestroyed) continue;
            bool near = Vector3.DistanceSquared(vehicle, prop.Transform.Position) <= NearSquared;
            if (near && !prop.IsActiveNearCamera)
            {
                prop.SceneObject.SetActive(true);
                prop.IsActiveNearCamera = true;
            }
            else if (!near && prop.IsActiveNearCamera)
            {
                prop.SceneObject.SetActive(false);
                prop.IsActiveNearCamera = false;
            }
        }
        UpdateProgress++;
    }

    internal static void ResetStatics() => Instance = null;
}
