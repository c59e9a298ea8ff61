using System.Globalization;
using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Game.Vehicles;

namespace Skarnvale.Game.Level;

/// <summary>
/// The level's checkpoint progress (one per level): shows "Checkpoints: n/total" and puts the vehicle
/// back at the last checkpoint reached. The course's gates advance <see cref="n"/>; nothing here does.
/// With no checkpoint reached yet (<see cref="n"/> 0) a respawn puts the vehicle at the level start.
/// </summary>
public sealed class checkpoint : Behaviour
{
    public const string TruckName = "Truck";
    public const string CameraName = "cam1";
    public const string FirstFailScreen = "Fail(1)(Clone)";
    public const string LaterFailScreen = "Fail(2)(Clone)";

    /// <summary>How far above the vehicle the camera is put at a respawn, in metres.</summary>
    public const float CameraRaise = 15f;

    /// <summary>The player vehicle: "Truck", or the object tagged "Player" when no "Truck" is in the level.</summary>
    public SceneObject? truck;

    /// <summary>The checkpoints in level order.</summary>
    public SceneObject?[] cp = Array.Empty<SceneObject?>();

    /// <summary>Checkpoints reached so far; <c>cp[n−1]</c> is the respawn point.</summary>
    public int n;

    /// <summary>The progress label.</summary>
    public UiText? ctext;

    /// <summary>Activated at every respawn.</summary>
    public SceneObject? tex;

    /// <summary>Activated at every respawn.</summary>
    public SceneObject? des;

    /// <summary>After every respawn, with the point the vehicle was put at (null: the level start).</summary>
    public event Action<SceneObject?>? Respawned;

    private Vector3 startPosition;
    private Quaternion startRotation = Quaternion.Identity;
    private bool hasStart;
    private int shownN = -1, shownCount = -1;

    protected override void OnCreate() => FindTruck();

    protected override void OnStart() => FindTruck();

    protected override void OnUpdate()
    {
        if (ctext == null || (shownN == n && shownCount == cp.Length)) return;
        shownN = n;
        shownCount = cp.Length;
        // Written into the label's own buffer: a checkpoint passed in play makes no string.
        Span<char> chars = stackalloc char[40];
        "Checkpoints: ".CopyTo(chars);
        int length = "Checkpoints: ".Length;
        n.TryFormat(chars[length..], out int digits, default, CultureInfo.InvariantCulture);
        length += digits;
        chars[length++] = '/';
        cp.Length.TryFormat(chars[length..], out digits, default, CultureInfo.InvariantCulture);
        ctext.SetText(chars[..(length + digits)]);
    }

    /// <summary>Respawn at the last checkpoint; refused unless the game runs at normal speed.</summary>
    public void relo()
    {
        if (Clock.TimeScale != 1f) return;
        Respawn();
    }

    /// <summary>Respawn after a failure: the failure screen goes, then the vehicle is put back.</summary>
    public void rest()
    {
        Engine.Find(n == 0 ? FirstFailScreen : LaterFailScreen)?.Destroy();
        Respawn();
    }

    private void Respawn()
    {
        tex?.SetActive(true);
        FindTruck();
        if (truck is { IsDestroyed: false } vehicle && RespawnPose(out var position, out var rotation))
        {
            vehicle.Transform.Position = position;
            var camera = Engine.Find(CameraName) ?? Engine.FindComponent<CarCam>()?.SceneObject;
            if (camera != null) camera.Transform.Position = position + new Vector3(0f, CameraRaise, 0f);
            vehicle.Transform.Rotation = rotation;
            if (vehicle.GetComponent<RigidBody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.Drag = 0f;
            }
        }
        des?.SetActive(true);
        ServiceCalls.RefreshCrossPromotion();
        LevelTally.Respawned();
        Respawned?.Invoke(n > 0 && n <= cp.Length ? cp[n - 1] : null);
    }

    /// <summary>The last checkpoint reached, or the level start before the first one.</summary>
    private bool RespawnPose(out Vector3 position, out Quaternion rotation)
    {
        position = startPosition;
        rotation = startRotation;
        if (n <= 0) return hasStart;
        if (n > cp.Length || cp[n - 1] is not { IsDestroyed: false } point)
        {
            Log.Error($"Checkpoint {n} of {cp.Length} does not exist in '{Name}'; the vehicle goes back to the level start.");
            return hasStart;
        }
        position = point.Transform.Position;
        rotation = point.Transform.Rotation;
        return true;
    }

    private void FindTruck()
    {
        truck ??= Engine.Find(TruckName) ?? Engine.FindWithTag("Player");
        if (truck == null || hasStart) return;
        startPosition = truck.Transform.Position;
        startRotation = truck.Transform.Rotation;
        hasStart = true;
    }
}
