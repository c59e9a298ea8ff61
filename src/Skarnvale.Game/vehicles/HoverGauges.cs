using System.Globalization;
using System.Numerics;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The hover vehicle's readout, top left: speed in km/h, height above the ground below it, and the
/// engine force as a bar (red while below the take-off share, when the hull stops levelling itself).
/// </summary>
public sealed class HoverGauges : Behaviour
{
    public Texture? bar;
    public Vector2 position = new(16, 16);

    /// <summary>Heights beyond this read as this (metres).</summary>
    public float maxHeight = 500f;

    private HeliController? hover;
    private CarControlsVisibility? controls;
    private string speedText = "", heightText = "";
    private int shownSpeed = -1, shownHeight = -1;

    public float Height { get; private set; }

    protected override void OnStart()
    {
        hover = GetComponent<HeliController>();
        controls = SceneObject.GetComponentInChildren<CarControlsVisibility>(includeInactive: true);
    }

    protected override void OnUpdate()
    {
        if (hover?.Body is not { } body) return;
        Height = Physics.Raycast(Engine, Transform.Position, -Vector3.UnitY, maxHeight, VehicleLayers.GroundMask, out var hit, TriggerQuery.Ignore) ? hit.Distance : maxHeight;
        // Texts are made only when the shown figure changes, so a steady frame allocates nothing.
        int speed = (int)MathF.Round(body.Velocity.Length() * 3.6f);
        if (speed != shownSpeed) { shownSpeed = speed; speedText = "Speed  " + speed.ToString(CultureInfo.InvariantCulture) + " km/h"; }
        int height = (int)MathF.Round(Height);
        if (height != shownHeight) { shownHeight = height; heightText = "Height  " + height.ToString(CultureInfo.InvariantCulture) + " m"; }
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (hover == null || (controls != null && !controls.Showing)) return;
        float x = position.X, y = position.Y;
        gui.Box(new Rect(x, y, 270, 118));
        gui.FontSize = 20;
        gui.Label(new Rect(x + 12, y + 10, 250, 24), "SKIMMER");
        gui.FontSize = 18;
        gui.Label(new Rect(x + 12, y + 38, 250, 22), speedText);
        gui.Label(new Rect(x + 12, y + 62, 250, 22), heightText);
        float share = MathEx.Clamp01(hover.GetEngineForceValue());
        var colour = share > 0.3f ? new Colour(0.35f, 0.85f, 0.4f) : new Colour(0.95f, 0.25f, 0.2f);
        gui.DrawTexture(new Rect(x + 12, y + 92, 246, 14), bar, new Colour(1f, 1f, 1f, 0.18f));
        gui.DrawTexture(new Rect(x + 12, y + 92, 246 * share, 14), bar, colour);
    }
}
