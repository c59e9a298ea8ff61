using System.Numerics;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The older knob joystick: the knob follows the pointer within <see cref="MovementRange"/> pixels of
/// its anchor, and owns virtual axes in <see cref="VirtualAxes"/> while enabled.
/// A knob pushed right and up gives a negative <see cref="posx"/> and a positive <see cref="posy"/>.
/// </summary>
public sealed class Joystick : Behaviour, IDragHandler, IPointerUpHandler, IPointerDownHandler
{
    public enum AxisOption { Both = 0, OnlyHorizontal = 1, OnlyVertical = 2 }

    /// <summary>The last normalised offset of any knob.</summary>
    public static Vector2 posit;

    public Transform? ipos;
    public Vector3 startPos;
    public float MovementRange = 100f;
    public AxisOption axesToUse = AxisOption.Both;
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";
    public float posx;
    public float posy;
    public float sizex;
    public float sizey;

    private bool useX;
    private bool useY;

    protected override void OnCreate() => startPos = AnchorPosition;

    protected override void OnStart()
    {
        useX = axesToUse is AxisOption.Both or AxisOption.OnlyHorizontal;
        useY = axesToUse is AxisOption.Both or AxisOption.OnlyVertical;
        if (useX) VirtualAxes.Register(horizontalAxisName);
        if (useY) VirtualAxes.Register(verticalAxisName);
    }

    protected override void OnUpdate()
    {
        startPos = AnchorPosition;
        sizex = Input.ScreenSize.X;
        sizey = Input.ScreenSize.Y;
        MovementRange = sizey / 6.18f;
    }

    protected override void OnDisable()
    {
        if (useX) VirtualAxes.Unregister(horizontalAxisName);
        if (useY) VirtualAxes.Unregister(verticalAxisName);
    }

    public void OnDrag(PointerEventData data) => OnDrag(data.Position);

    /// <summary>The pointer, dragging the knob, is at <paramref name="pointer"/> (screen pixels, y up).</summary>
    public void OnDrag(Vector2 pointer)
    {
        var offset = new Vector3(
            useX ? MathF.Truncate(pointer.X - startPos.X) : 0f,
            useY ? MathF.Truncate(pointer.Y - startPos.Y) : 0f,
            0f);
        if (offset.Length() > MovementRange) offset = Vector3.Normalize(offset) * MovementRange;
        KnobPosition = startPos + offset;
        UpdateAxes(KnobPosition);
    }

    public void OnPointerUp(PointerEventData data) => center();

    public void OnPointerDown(PointerEventData data) { }

    /// <summary>Puts the knob back on its anchor.</summary>
    public void center()
    {
        KnobPosition = startPos;
        UpdateAxes(startPos);
    }

    private void UpdateAxes(Vector3 knob)
    {
        Vector3 d = startPos - knob;
        d.Y = -d.Y;
        d /= MovementRange;
        posx = d.X;
        posy = d.Y;
        posit = new Vector2(d.X, d.Y);
    }

    private Vector3 AnchorPosition => ipos != null ? PositionOf(ipos) : KnobPosition;

    /// <summary>A widget's place is its rectangle's pivot on screen; a plain object's, its transform.</summary>
    private static Vector3 PositionOf(Transform t) =>
        t.SceneObject.GetComponent<UiRect>() is { } rect ? new Vector3(rect.Position, 0f) : t.Position;

    private Vector3 KnobPosition
    {
        get => PositionOf(Transform);
        set
        {
            if (GetComponent<UiRect>() is { } rect) rect.Position = new Vector2(value.X, value.Y);
            else Transform.Position = value;
        }
    }

    internal static void ResetStatics() => posit = Vector2.Zero;
}
