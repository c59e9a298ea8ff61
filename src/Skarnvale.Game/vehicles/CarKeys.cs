using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// Keyboard and gamepad shortcuts for the car's on-screen buttons: wings, turbines, the boost of
/// the current mode and the reset. Defaults: F, T, B, R; gamepad north, west, right shoulder, east.
/// </summary>
public sealed class CarKeys : Behaviour
{
    public Key wingsKey = Key.F;
    public Key wingsPadButton = Key.PadNorth;
    public Key turbinesKey = Key.T;
    public Key turbinesPadButton = Key.PadWest;
    public Key boostKey = Key.B;
    public Key boostPadButton = Key.PadRightShoulder;
    public Key resetKey = Key.R;
    public Key resetPadButton = Key.PadEast;

    private wingsanim? wings;
    private turbines? jets;
    private CarController? road;
    private AeroplaneController? flight;
    private CarSelfRighting? righting;

    protected override void OnStart()
    {
        wings = SceneObject.GetComponentInChildren<wingsanim>(includeInactive: true);
        jets = SceneObject.GetComponentInChildren<turbines>(includeInactive: true);
        road = GetComponent<CarController>();
        flight = GetComponent<AeroplaneController>();
        righting = GetComponent<CarSelfRighting>();
    }

    protected override void OnUpdate()
    {
        if (Pressed(wingsKey, wingsPadButton)) wings?.starto();
        if (Pressed(turbinesKey, turbinesPadButton)) jets?.starto();
        if (Pressed(boostKey, boostPadButton)) boost();
        if (Pressed(resetKey, resetPadButton)) righting?.resetbut();
    }

    /// <summary>The boost of the current mode: the flight boost in the air, the road boost otherwise; bound to the boost button.</summary>
    public void boost()
    {
        if (SceneObject.Name == AeroplaneController.FlyingName) flight?.accelerate();
        else road?.accelerate();
    }

    private bool Pressed(Key key, Key padButton) => Input.GetKeyDown(key) || Input.GetKeyDown(padButton);
}
