namespace Skarnvale.Game.Vehicles;

/// <summary>Puts every class-wide vehicle value back to its start, so one run or test cannot leak into the next.</summary>
internal static class VehicleStatics
{
    public static void Reset()
    {
        unaccel.ResetStatics();
        wingsanim.ResetStatics();
        Joystick_Canvas.ResetStatics();
        Joystick.ResetStatics();
        VirtualAxes.ResetStatics();
        grounded.ResetStatics();
        CarUserControl.ResetStatics();
        Wheel.ResetStatics();
    }
}
