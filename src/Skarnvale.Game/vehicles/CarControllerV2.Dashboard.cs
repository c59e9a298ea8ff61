using System.Globalization;
using System.Numerics;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Vehicles;

// What the car draws over the view: the widgets' visibility for the input mode, the on-screen
// steering wheel, the developer readout panel and the dashboard with its two needles.
public sealed partial class CarControllerV2
{
    public Texture? speedOMeter;
    public Texture? speedOMeterNeedle;
    public Texture? kiloMeter;
    public Texture? kiloMeterNeedle;
    public float needleRotation;
    public float kMHneedleRotation;
    public float smoothedNeedleRotation;
    public float guiWidth;
    public float guiHeight;

    /// <summary>Moves the rev dial with its gear and revs (reference pixels, y down), clear of the level's own buttons.</summary>
    public Vector2 dashboardOffset;

    /// <summary>Moves the speed dial with its figure on its own: the fuel gauge and the steering wheel keep the left side.</summary>
    public Vector2 speedDialOffset;

    /// <summary>Moves the readout panel with its bars, and apart from it its two mode buttons, clear of the play screen's labels.</summary>
    public Vector2 readoutOffset;
    public Vector2 readoutButtonsOffset;

    private CarControlsVisibility? controlsVisibility;
    private bool visibilityLooked;

    protected override void OnGui(ImmediateGui gui)
    {
        if (!Enabled || Wheel_FL == null || !DrawingAllowed()) return;
        gui.FontSize = 12;
        var saved = gui.Matrix;
        WidgetVisibility();
        if (steeringWheelControl && mobileController) DrawSteeringWheel(gui, saved);
        if (demoGUI) DrawReadout(gui);
        if (dashBoard) DrawDashboard(gui, saved);
    }

    // "GUIS" at height 0 (or no "GUIS") allows drawing; the car's controls also hide with the level's play interface.
    private bool DrawingAllowed()
    {
        if (guis is { IsDestroyed: false } && guis.Transform.Position.Y != 0f) return false;
        if (!visibilityLooked)
        {
            controlsVisibility = SceneObject.GetComponentInChildren<CarControlsVisibility>(includeInactive: true);
            visibilityLooked = true;
        }
        return controlsVisibility == null || controlsVisibility.Showing;
    }

    private void WidgetVisibility()
    {
        // Keyboard mode keeps every touch widget hidden, the handbrake too.
        if (!mobileController) return;
        if (useAccelerometerForSteer)
        {
            SetShown(leftArrow, false);
            SetShown(rightArrow, false);
            SetShown(handBrakeGui, true);
            if (brakePedal?.GetComponent<UiRect>() is { } brake && leftArrow?.GetComponent<UiRect>() is { } left) brake.anchoredPosition = left.anchoredPosition;
            steeringWheelControl = false;
        }
        else
        {
            SetShown(leftArrow, true);
            SetShown(rightArrow, true);
            SetShown(handBrakeGui, true);
            if (brakePedal?.GetComponent<UiRect>() is { } brake) brake.anchoredPosition = new Vector2(defBrakePedalPosition.X, defBrakePedalPosition.Y);
        }
        SetShown(gasPedal, true);
        SetShown(brakePedal, true);
        SetShown(handBrakeGui, true);
    }

    private void DrawSteeringWheel(ImmediateGui gui, Matrix3x2 saved)
    {
        SetShown(leftArrow, false);
        SetShown(rightArrow, false);
        var r = steeringWheelTextureRect;
        var pivot = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f) + steeringWheelPivotPos;
        gui.RotateAroundPivot(-steeringWheelsteerAngle, pivot);
        gui.DrawTexture(r, steeringWheelTexture);
        gui.Matrix = saved;
    }

    private void DrawReadout(ImmediateGui gui)
    {
        var saved = gui.Matrix;
        gui.Matrix = Matrix3x2.CreateTranslation(readoutOffset) * saved;
        float w = ScreenWidth, g = guiWidth, h = guiHeight, x = w - 400 - g;
        gui.Box(new Rect(w - 410 - g, h + 10, 400, 220), "");
        Label(gui, x, h + 10, "Engine RPM : " + Up(EngineRPM));
        Label(gui, x, h + 30, "Speed : " + Up(Speed));
        if (fwd) AxleRows(gui, x, h, Wheel_FL!, Wheel_FR!);
        if (rwd) AxleRows(gui, x, h, Wheel_RL!, Wheel_RR!);
        Label(gui, x, h + 190, "Horizontal Tilt : " + Input.Acceleration.X.ToString(CultureInfo.InvariantCulture));
        Label(gui, x, h + 210, "Vertical Tilt : " + Input.Acceleration.Y.ToString(CultureInfo.InvariantCulture));

        var barColour = gui.Colour;
        gui.Colour = new Colour(0.2f, 0.45f, 1f);
        gui.Button(Bar(w - 30 - g, h + 165, Math.Clamp(motorInput * -100f, -100f, 0f)), "");
        gui.Colour = new Colour(1f, 0.25f, 0.2f);
        gui.Button(Bar(w - 45 - g, h + 165, Math.Clamp(motorInput * 100f, -100f, 0f)), "");
        gui.Colour = barColour;
        if (mobileController)
        {
            gui.Matrix = Matrix3x2.CreateTranslation(readoutButtonsOffset) * saved;
            if (gui.Button(new Rect(w - 275, 200, 250, 50), "Use Accelerometer \n For Steer")) useAccelerometerForSteer = !useAccelerometerForSteer;
            if (gui.Button(new Rect(w - 275, 275, 250, 50), "Use Steering Wheel")) steeringWheelControl = !steeringWheelControl;
        }
        gui.Matrix = saved;
    }

    private void AxleRows(ImmediateGui gui, float x, float h, WheelPhysics left, WheelPhysics right)
    {
        Label(gui, x, h + 50, "Left Wheel RPM : " + Up(left.Rpm));
        Label(gui, x, h + 70, "Right Wheel RPM : " + Up(right.Rpm));
        Label(gui, x, h + 90, "Left Wheel Torque : " + Up(left.MotorTorque));
        Label(gui, x, h + 110, "Right Wheel Torque : " + Up(right.MotorTorque));
        Label(gui, x, h + 130, "Left Wheel Brake : " + Up(left.BrakeTorque));
        Label(gui, x, h + 150, "Right Wheel Brake : " + Up(right.BrakeTorque));
        Label(gui, x, h + 170, "Steer Angle : " + Up(Wheel_FL!.SteerAngle));
    }

    // A bar of negative height grows upward from its base line.
    private static Rect Bar(float x, float y, float height) => height < 0f ? new Rect(x, y + height, 10, -height) : new Rect(x, y, 10, height);

    private static void Label(ImmediateGui gui, float x, float y, string text) => gui.Label(new Rect(x, y, 400, 150), text);

    private static string Up(float value) => float.IsFinite(value) ? MathF.Ceiling(value).ToString("0", CultureInfo.InvariantCulture) : "0";

    private void DrawDashboard(ImmediateGui gui, Matrix3x2 saved)
    {
        float w = ScreenWidth, dt = Clock.DeltaTime;
        gui.FontSize = 18;
        needleRotation = MathEx.Lerp(0f, 180f, (EngineRPM - MinEngineRPM / 1.5f) / (MinEngineRPM + MaxEngineRPM));
        kMHneedleRotation = MathEx.Lerp(-18f, 210f, Speed / 240f);
        smoothedNeedleRotation = MathEx.Lerp(smoothedNeedleRotation, needleRotation, 2f * dt);

        // The figures go on last, over the dials, so they read on any sky or snow behind the dashboard.
        gui.DrawTexture(Dash(w - 270, 50, 256, 128), speedOMeter);
        gui.DrawTexture(SpeedDial(10, 10, 180, 180), kiloMeter);
        gui.RotateAroundPivot(smoothedNeedleRotation, new Vector2(w - 142, 178) + dashboardOffset);
        gui.DrawTexture(Dash(w - 270, 50, 256, 256), speedOMeterNeedle);
        gui.Matrix = saved;
        gui.RotateAroundPivot(kMHneedleRotation, new Vector2(100, 100) + speedDialOffset);
        gui.DrawTexture(SpeedDial(45, 40, 110, 130), kiloMeterNeedle);
        gui.Matrix = saved;
        gui.Label(Dash(w - 90, 150, 40, 40), Wheel_FL!.Rpm > -10f ? (CurrentGear + 1).ToString(CultureInfo.InvariantCulture) : "R");
        gui.Label(Dash(w - 225, 150, 100, 40), Up(EngineRPM));
        gui.Label(SpeedDial(84, 116, 100, 40), Up(Speed));
    }

    private Rect Dash(float x, float y, float width, float height) => new(x + dashboardOffset.X, y + dashboardOffset.Y, width, height);

    private Rect SpeedDial(float x, float y, float width, float height) => new(x + speedDialOffset.X, y + speedDialOffset.Y, width, height);
}
