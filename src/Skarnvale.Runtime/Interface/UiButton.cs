using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Interface;

/// <summary>
/// A button: a press and release over it runs <see cref="onClick"/> and then <see cref="Clicked"/>.
/// Its image (on the same object) is tinted while pressed and while it is not interactable.
/// Touches reach it through its image or its children's.
/// </summary>
public sealed class UiButton : Objects.Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private bool down;
    private bool inside;

    public List<CallBinding> onClick = new();
    public bool interactable = true;
    public Colour normalTint = Colour.White;
    public Colour pressedTint = new(0.78f, 0.78f, 0.78f);
    public Colour disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Raised after the content calls of each click.</summary>
    public event Action? Clicked;

    /// <summary>Held down by a finger that is still over it.</summary>
    public bool IsPressed => down && inside && interactable;

    public Colour Tint => !interactable ? disabledTint : IsPressed ? pressedTint : normalTint;

    public void OnPointerDown(PointerEventData data)
    {
        if (!interactable) return;
        down = true;
        inside = true;
    }

    public void OnPointerUp(PointerEventData data) => down = false;
    public void OnPointerEnter(PointerEventData data) => inside = true;
    public void OnPointerExit(PointerEventData data) => inside = false;

    public void OnPointerClick(PointerEventData data)
    {
        if (!interactable) return;
        CallBinding.RunAll(onClick);
        try { Clicked?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"A click handler of the button on '{Name}' failed"); }
    }

    protected internal override void OnDisable() => down = inside = false;
}
