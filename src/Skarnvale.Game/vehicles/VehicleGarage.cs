using System.Numerics;
using Skarnvale.Game.Level;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// A garage to switch between the flying car already in the scene, the second car and the hover
/// vehicle (made from their templates at the first frame and parked inactive). Near the garage its
/// panel shows and the garage button (V, gamepad left shoulder) or the panel's buttons swap the
/// vehicle: the new one takes the old one's place and heading, each with its own camera rig, and the
/// level's water and bounds follow it.
/// </summary>
public sealed class VehicleGarage : Behaviour
{
    public Template? secondCar;
    public Template? hover;

    /// <summary>Within this distance of the garage (metres) its panel shows and its button works.</summary>
    public float range = 28f;
    public string nextButton = "Garage";

    /// <summary>The panel's part that shows only near the garage.</summary>
    public SceneObject? panel;
    public UiText? currentLabel;

    private readonly List<SceneObject> vehicles = new();
    private readonly List<SceneObject?> rigs = new();
    private int current;

    public IReadOnlyList<SceneObject> Vehicles => vehicles;
    public int Current => current;
    public SceneObject? CurrentVehicle => current < vehicles.Count ? vehicles[current] : null;

    protected override void OnStart()
    {
        var flying = Engine.FindComponent<CarController>()?.SceneObject;
        if (flying != null) Add(flying);
        Spawn(secondCar);
        Spawn(hover);
        current = 0;
        ShowName();
    }

    private void Spawn(Template? template)
    {
        if (template == null) return;
        var made = Engine.Instantiate(template, Transform.Position + Vector3.UnitY, Transform.Rotation);
        Add(made);
        // The first vehicle drives; the others wait parked. With no flying car the first one made drives.
        if (vehicles.Count > 1) SetDriving(vehicles.Count - 1, false);
    }

    private void Add(SceneObject vehicle)
    {
        vehicles.Add(vehicle);
        rigs.Add(RigOf(vehicle));
    }

    /// <summary>The vehicle's camera rig: still below it, or already detached and following it.</summary>
    private SceneObject? RigOf(SceneObject vehicle)
    {
        var below = vehicle.GetComponentInChildren<CarCam>(includeInactive: true);
        if (below != null) return below.SceneObject;
        foreach (var root in Engine.Scenes.AllRoots())
            if (root.GetComponent<CarCam>() is { car: { } followed } && (followed == vehicle.Transform || followed.IsChildOf(vehicle.Transform)))
                return root;
        return null;
    }

    protected override void OnUpdate()
    {
        var driving = CurrentVehicle;
        bool near = driving != null && Vector3.Distance(driving.Transform.Position, Transform.Position) <= range;
        if (panel != null && panel.ActiveSelf != near) panel.SetActive(near);
        if (near && Input.GetButtonDown(nextButton)) next();
    }

    /// <summary>The next vehicle in the garage; bound to the panel's button.</summary>
    public void next()
    {
        if (vehicles.Count > 0) Choose((current + 1) % vehicles.Count);
    }

    public void flyingcar() => Choose(IndexOf<CarController>());
    public void secondcar() => Choose(IndexOf<CarControllerV2>());
    public void hovercraft() => Choose(IndexOf<HeliController>());

    private int IndexOf<T>() where T : Component
    {
        for (int i = 0; i < vehicles.Count; i++)
            if (vehicles[i].GetComponent<T>() != null) return i;
        return -1;
    }

    /// <summary>Parks the current vehicle and puts the chosen one in its place, facing the same way.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= vehicles.Count || index == current) return;
        var old = vehicles[current];
        var chosen = vehicles[index];
        if (old.IsDestroyed || chosen.IsDestroyed) return;
        Vector3 at = old.Transform.Position + Vector3.UnitY * 0.6f;
        Vector3 f = old.Transform.Forward;
        var heading = MathEx.Euler(0f, MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg, 0f);
        SetDriving(current, false);
        chosen.Transform.SetPositionAndRotation(at, heading);
        if (chosen.GetComponent<RigidBody>() is { } body)
        {
            body.Position = at;
            body.Rotation = heading;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        SetDriving(index, true);
        HandOver(old, chosen);
        // A rig that has detached once stays where its vehicle was parked: bring it along.
        if (rigs[index] is { } rig && rig.Transform.Parent == null) rig.Transform.SetPositionAndRotation(at, heading);
        current = index;
        ShowName();
    }

    /// <summary>The level's links to the driven vehicle (water, the valley's bounds, props) move to the chosen one.</summary>
    private void HandOver(SceneObject from, SceneObject to)
    {
        foreach (var root in Engine.Scenes.AllRoots())
            foreach (var links in root.GetComponentsInChildren<PlayerLinks>(includeInactive: true))
                links.HandOver(from, to);
    }

    private void SetDriving(int index, bool on)
    {
        if (vehicles[index].ActiveSelf != on) vehicles[index].SetActive(on);
        if (rigs[index] is { IsDestroyed: false } rig && rig.ActiveSelf != on) rig.SetActive(on);
    }

    private void ShowName()
    {
        if (currentLabel == null || CurrentVehicle is not { } v) return;
        currentLabel.text = v.GetComponent<HeliController>() != null ? "Hover vehicle"
            : v.GetComponent<CarControllerV2>() != null ? "Skarn Rover"
            : "Flying car";
    }
}
