using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>How the second car is driven: keys and gamepad, or one of the three touch modes.</summary>
public enum SecondCarInput { Keyboard, Pedals, SteeringWheel, Tilt }

/// <summary>
/// The desktop's switches for the second car: the control-mode button cycles keyboard → touch pedals
/// and arrows → on-screen steering wheel → tilt, and a label names the mode; the dashboard and the
/// readout panel toggle on their buttons, and the reset button stands the car up. The dashboard is switched on at the first frame.
/// </summary>
public sealed class SecondCarKeys : Behaviour
{
    public string modeButton = "ControlMode";
    public string dashboardButton = "Dashboard";
    public string readoutButton = "Readout";
    public string resetButton = "Reset";
    public bool dashboardOnStart = true;
    public SecondCarInput mode = SecondCarInput.Keyboard;
    public UiText? modeLabel;

    private CarControllerV2? car;
    private CarSelfRighting? righting;

    protected override void OnStart()
    {
        car = GetComponent<CarControllerV2>();
        righting = GetComponent<CarSelfRighting>();
        if (car == null) return;
        car.dashBoard = dashboardOnStart;
        Apply(mode);
    }

    protected override void OnUpdate()
    {
        if (car == null) return;
        if (Input.GetButtonDown(modeButton)) nextmode();
        if (Input.GetButtonDown(dashboardButton)) car.dashBoard = !car.dashBoard;
        if (Input.GetButtonDown(readoutButton)) car.demoGUI = !car.demoGUI;
        if (Input.GetButtonDown(resetButton)) righting?.resetbut();
        // The readout panel's own buttons may switch tilt or the wheel: follow them.
        var actual = Current(car);
        if (actual != mode) Show(actual);
    }

    /// <summary>The next control mode; bound to the on-screen mode button.</summary>
    public void nextmode() => Apply((SecondCarInput)(((int)mode + 1) % 4));

    public void Apply(SecondCarInput next)
    {
        if (car == null) return;
        car.mobileController = next != SecondCarInput.Keyboard;
        car.useAccelerometerForSteer = next == SecondCarInput.Tilt;
        car.steeringWheelControl = next == SecondCarInput.SteeringWheel;
        car.motorInput = 0f;
        car.steerInput = 0f;
        car.andHandBrake = false;
        car.MobileGUI();
        Show(next);
    }

    private void Show(SecondCarInput shown)
    {
        mode = shown;
        if (modeLabel != null) modeLabel.text = Label(shown);
    }

    public static SecondCarInput Current(CarControllerV2 car) =>
        !car.mobileController ? SecondCarInput.Keyboard
        : car.useAccelerometerForSteer ? SecondCarInput.Tilt
        : car.steeringWheelControl ? SecondCarInput.SteeringWheel
        : SecondCarInput.Pedals;

    public static string Label(SecondCarInput mode) => mode switch
    {
        SecondCarInput.Keyboard => "KEYS",
        SecondCarInput.Pedals => "PEDALS",
        SecondCarInput.SteeringWheel => "WHEEL",
        _ => "TILT",
    };
}
