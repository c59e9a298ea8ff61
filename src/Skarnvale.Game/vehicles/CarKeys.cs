using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The keyboard and gamepad buttons for the car's on-screen buttons (wings, turbines, the boost of
/// the current mode and the reset), read as the named buttons of the input bindings, so the
/// controls screen lists them. Defaults: F, T, B, R; gamepad Y, X, right shoulder, B.
/// </summary>
public sealed class CarKeys : Behaviour
{
    public string wingsButton = "Wings";
    public string turbinesButton = "Turbines";
    public string boostButton = "Boost";
    public string resetButton = "Reset";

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
        if (Input.GetButtonDown(wingsButton)) wings?.starto();
        if (Input.GetButtonDown(turbinesButton)) jets?.starto();
        if (Input.GetButtonDown(boostButton)) boost();
        if (Input.GetButtonDown(resetButton)) righting?.resetbut();
    }

    /// <summary>The boost of the current mode: the flight boost in the air, the road boost otherwise; bound to the boost button.</summary>
    public void boost()
    {
        if (SceneObject.Name == AeroplaneController.FlyingName) flight?.accelerate();
        else road?.accelerate();
    }
}
