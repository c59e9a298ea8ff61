using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level;

/// <summary>
/// Connects a level (or a course piece) to the player vehicle, which is placed from its own template
/// and cannot be wired to the level's objects in content. At its first frame it finds the object
/// tagged "Player" and gives it to the level components on its own object and below that name no
/// vehicle yet; it puts a <see cref="CarPositionResetter"/> on the vehicle, a <see cref="watercheck"/>
/// when <see cref="unwater"/> is set, a <see cref="portals"/> when the portal exits are set and a
/// bumper (a trigger with <see cref="boom"/>) with <see cref="bumper"/>. It hands the main camera to
/// a <see cref="sky"/> dome (then switches the dome on) and, with <see cref="limitDrawRanges"/>, gives
/// it <see cref="LimitLayerDrawRanges"/>. When the garage swaps vehicles, <see cref="HandOver"/> moves
/// all of this to the new one.
/// </summary>
public sealed class PlayerLinks : Behaviour
{
    public const string PlayerTag = "Player";
    public const string BoostButtonPath = "CarControls/BoostButton";
    public const string WingsButtonPath = "CarControls/WingsButton";
    public const string MainCameraTag = "MainCamera";
    public const string BumperName = "Bumper";

    /// <summary>A little larger than the car's body, so a wall is met before the body touches it.</summary>
    private static readonly System.Numerics.Vector3 BumperSize = new(2.4f, 1.4f, 4.8f);

    /// <summary>The under-water screen the vehicle's water check opens.</summary>
    public SceneObject? unwater;

    /// <summary>The running game group the water check switches off.</summary>
    public SceneObject? game;

    /// <summary>Where a "portal1" trigger sends the vehicle.</summary>
    public Transform? portalExit1;

    /// <summary>Where a "portal2" trigger sends the vehicle.</summary>
    public Transform? portalExit2;

    /// <summary>Give the vehicle a bumper that tells it about hits on walls tagged "wall".</summary>
    public bool bumper;

    /// <summary>A sky dome, placed inactive: it gets the main camera and is switched on.</summary>
    public RealSky? sky;

    /// <summary>The main camera draws the "physical" layer only within 200 m.</summary>
    public bool limitDrawRanges;

    /// <summary>The vehicle found, once linked.</summary>
    public SceneObject? vehicle;

    protected override void OnStart() => Link();

    public void Link()
    {
        if (Engine.FindWithTag(PlayerTag) is { } found) LinkTo(found, replacing: null);
    }

    /// <summary>
    /// The garage swapped vehicles: what was linked to <paramref name="from"/> follows <paramref name="to"/>,
    /// so water and leaving the valley end a run in whichever vehicle is driven.
    /// </summary>
    public void HandOver(SceneObject from, SceneObject to)
    {
        if (vehicle == from) LinkTo(to, from);
    }

    /// <summary>Links the level to <paramref name="found"/>: empty links, and links to <paramref name="replacing"/>.</summary>
    private void LinkTo(SceneObject found, SceneObject? replacing)
    {
        vehicle = found;
        var body = vehicle.GetComponent<RigidBody>();
        var t = vehicle.Transform;
        var oldBody = replacing?.GetComponent<RigidBody>();
        bool Open(object? link) => link == null || replacing != null && (link == replacing || link == replacing.Transform || link == oldBody);
        foreach (var c in SceneObject.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            switch (c)
            {
                case checkpoint cp when Open(cp.truck): cp.truck = vehicle; break;
                case warning_message w when Open(w.car): w.car = t; break;
                case fuelbar f when Open(f.caro): f.caro = body; break;
                case controlportol p when Open(p.car): p.car = t; break;
                case UnfreezeManager u when Open(u.playerVehicle): u.playerVehicle = t; break;
                case boom b when Open(b.own): b.own = vehicle; break;
                case zwaterb z when Open(z.car): LinkWater(z); break;
            }
        }
        if (vehicle.GetComponent<CarPositionResetter>() == null) vehicle.AddComponent<CarPositionResetter>();
        if (unwater != null)
        {
            var check = vehicle.GetComponent<watercheck>() ?? vehicle.AddComponent<watercheck>();
            check.unwater = unwater;
            check.Game = game;
        }
        if (bumper && vehicle.Transform.Find(BumperName) == null) AddBumper(vehicle);
        var camera = Engine.FindWithTag(MainCameraTag)?.GetComponent<Camera>();
        if (camera != null && limitDrawRanges && camera.GetComponent<LimitLayerDrawRanges>() == null) camera.SceneObject.AddComponent<LimitLayerDrawRanges>();
        if (sky != null && camera != null)
        {
            // The level camera must not draw the dome itself: only the dome's own camera does.
            camera.cullingMask &= ~(1u << sky.skyBoxLayer);
            if (!sky.cameras.Contains(camera)) sky.cameras.Add(camera);
            sky.SceneObject.SetActive(true);
        }
        if (portalExit1 != null || portalExit2 != null)
        {
            var portal = vehicle.GetComponent<portals>() ?? vehicle.AddComponent<portals>();
            portal.p1 = portalExit1;
            portal.p2 = portalExit2;
        }
    }

    private static void AddBumper(SceneObject car)
    {
        var bump = new SceneObject(BumperName);
        // Added under the car keeping its world pose: start it where the car is.
        bump.Transform.SetPositionAndRotation(car.Transform.Position, car.Transform.Rotation);
        var box = bump.AddComponent<BoxCollider>();
        box.Size = BumperSize;
        box.Center = new System.Numerics.Vector3(0f, 0.7f, 0f);
        box.IsTrigger = true;
        bump.AddComponent<boom>().own = car;
        car.Engine.Add(bump, car);
    }

    private void LinkWater(zwaterb z)
    {
        var car = vehicle!;
        z.car = car;
        z.wings = car.GetComponentInChildren<wingsanim>(includeInactive: true);
        z.turbines = car.GetComponentInChildren<turbines>(includeInactive: true);
        z.accl = car.Transform.Find(BoostButtonPath)?.SceneObject.GetComponent<UiImage>();
        z.fly = car.Transform.Find(WingsButtonPath)?.SceneObject.GetComponent<UiImage>();
    }
}
