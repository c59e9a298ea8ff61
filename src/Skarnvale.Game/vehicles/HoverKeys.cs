using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// Keys and gamepad for the hover vehicle's six buttons: "Lift" climbs and sinks, "Vertical" pushes
/// forward and back, "Horizontal" turns, the reset button stands it up. A key releases only what it pressed, so a held on-screen
/// button is not let go by an idle keyboard.
/// </summary>
public sealed class HoverKeys : Behaviour
{
    public const float Threshold = 0.5f;

    public string liftAxis = "Lift";
    public string pushAxis = "Vertical";
    public string turnAxis = "Horizontal";
    public string resetButton = "Reset";

    private HeliController? hover;
    private CarSelfRighting? righting;
    private readonly bool[] held = new bool[6];

    // Press and release pairs in the order up, down, forward, backward, left, right; made once, so a frame allocates nothing.
    private Action[] presses = Array.Empty<Action>();
    private Action[] releases = Array.Empty<Action>();

    protected override void OnStart()
    {
        hover = GetComponent<HeliController>();
        righting = GetComponent<CarSelfRighting>();
        if (hover == null) return;
        presses = new Action[] { hover.upsa, hover.downsa, hover.forwardsa, hover.backwardsa, hover.leftsa, hover.rightsa };
        releases = new Action[] { hover.unupsa, hover.undownsa, hover.unforwardsa, hover.unbackwardsa, hover.unleftsa, hover.unrightsa };
    }

    protected override void OnUpdate()
    {
        if (hover == null) return;
        float lift = Input.GetAxis(liftAxis), push = Input.GetAxis(pushAxis), turn = Input.GetAxis(turnAxis);
        Track(0, lift > Threshold);
        Track(1, lift < -Threshold);
        Track(2, push > Threshold);
        Track(3, push < -Threshold);
        Track(4, turn < -Threshold);
        Track(5, turn > Threshold);
        if (Input.GetButtonDown(resetButton)) righting?.resetbut();
    }

    private void Track(int button, bool now)
    {
        if (now == held[button]) return;
        held[button] = now;
        if (now) presses[button]();
        else releases[button]();
    }
}
