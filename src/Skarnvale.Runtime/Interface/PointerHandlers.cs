namespace Skarnvale.Runtime.Interface;

// Components on a widget's object implement these to receive its pointer events. Down, up, click and
// drag go to the nearest object up the hierarchy that handles them; enter and exit to every object the
// finger enters or leaves. All are called on the main thread at the start of the frame, before the
// fixed steps, so a pedal pressed this frame already drives this frame's physics.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }

/// <summary>Pressed and released over the same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }

public interface IDragHandler { void OnDrag(PointerEventData data); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }

/// <summary>The kinds of pointer event, as an event trigger lists them.</summary>
public enum PointerEventKind { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag }
