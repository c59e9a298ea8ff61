using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The on-screen touch joystick. Drags move the knob inside a circle of radius
/// <see cref="MoveDistance"/> pixels; <see cref="PercentMovement"/> is the deflection (x right, y up,
/// each −1..1) that steers the car and the flying car. There is one: <see cref="Instance"/>.
/// </summary>
public sealed class Joystick_Canvas : Behaviour, IContentValidated
{
    public static Joystick_Canvas? Instance;

    /// <summary>The knob.</summary>
    public SceneObject? JoystickObject;

    /// <summary>The knob's image, taken at creation.</summary>
    public UiImage? JoystickImage;

    /// <summary>The accumulated drag offset in pixels; not clamped, so a finger past the rim must come back that far.</summary>
    public Vector2 CurPos;

    /// <summary>Set in scenes; nothing reads it.</summary>
    public float LerpSpeed = 10f;

    /// <summary>The knob's travel radius in pixels.</summary>
    public float MoveDistance = 50f;

    public bool isEnabled = true;

    private Vector2 percentMovement;

    public Vector3 PercentMovement => new(percentMovement, 0f);

    public string? Validate() =>
        MoveDistance > 0 && float.IsFinite(MoveDistance) ? null : $"MoveDistance must be above 0 (it is {MoveDistance}): the deflection divides by it";

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            Log.Warning("Joystick_Canvas has been used multiple times!");
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        JoystickImage = JoystickObject?.GetComponent<UiImage>();
        if (JoystickImage == null) Log.Warning($"Failed to find the Joystick Image! ({Name})");
        var trigger = GetComponent<EventTrigger>() ?? SceneObject.AddComponent<EventTrigger>();
        trigger.AddListener(PointerEventKind.Drag, OnDrag);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ToggleJoystickControl(bool active)
    {
        isEnabled = active;
        if (JoystickImage != null) JoystickImage.Enabled = active;
    }

    /// <summary>The finger dragging the joystick moved.</summary>
    public void OnDrag(PointerEventData data) => OnDrag(data.Delta);

    /// <summary>A drag moved the pointer by <paramref name="delta"/> reference pixels.</summary>
    public void OnDrag(Vector2 delta)
    {
        if (!isEnabled) return;
        CurPos += delta;
        SetPosition(CurPos, false);
    }

    public void OnDragEnd()
    {
        if (isEnabled) ResetPosition();
    }

    public void ResetPosition()
    {
        SetPosition(Vector2.Zero, false);
        CurPos = Vector2.Zero;
    }

    /// <summary>Moves the knob to <paramref name="position"/> pixels (or a fraction of the radius), kept inside the circle.</summary>
    public void SetPosition(Vector2 position, bool isPercentage)
    {
        if (isPercentage) position *= MoveDistance;
        Vector2 rim = position == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(-position) * MoveDistance;
        position = new Vector2(
            Math.Clamp(position.X, -MathF.Abs(rim.X), MathF.Abs(rim.X)),
            Math.Clamp(position.Y, -MathF.Abs(rim.Y), MathF.Abs(rim.Y)));
        percentMovement = position / MoveDistance;
        if (JoystickObject == null) return;
        // A widget is placed by its rectangle; a plain object by its transform.
        if (JoystickObject.GetComponent<UiRect>() is { } rect) rect.anchoredPosition = position;
        else JoystickObject.Transform.LocalPosition = new Vector3(position, 0f);
    }

    internal static void ResetStatics() => Instance = null;
}
