using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Runtime.Interface;

/// <summary>
/// Runs content calls and code listeners for the pointer events of its widget. A trigger answers only
/// the kinds it has calls or listeners for, so a trigger that only presses does not take drags away
/// from a parent that handles them.
/// </summary>
public sealed class EventTrigger : Objects.Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private static readonly int KindCount = Enum.GetValues<PointerEventKind>().Length;
    private readonly List<Action<PointerEventData>>?[] listeners = new List<Action<PointerEventData>>?[KindCount];

    public List<CallBinding> pointerEnter = new();
    public List<CallBinding> pointerExit = new();
    public List<CallBinding> pointerDown = new();
    public List<CallBinding> pointerUp = new();
    public List<CallBinding> pointerClick = new();
    public List<CallBinding> beginDrag = new();
    public List<CallBinding> drag = new();
    public List<CallBinding> endDrag = new();

    /// <summary>Adds a code handler for one kind of event; it runs after the content calls.</summary>
    public void AddListener(PointerEventKind kind, Action<PointerEventData> handler) =>
        (listeners[(int)kind] ??= new()).Add(handler);

    public void RemoveListener(PointerEventKind kind, Action<PointerEventData> handler) => listeners[(int)kind]?.Remove(handler);

    public bool Handles(PointerEventKind kind) => Calls(kind)?.Count > 0 || listeners[(int)kind]?.Count > 0;

    public void OnPointerEnter(PointerEventData data) => Run(PointerEventKind.PointerEnter, data);
    public void OnPointerExit(PointerEventData data) => Run(PointerEventKind.PointerExit, data);
    public void OnPointerDown(PointerEventData data) => Run(PointerEventKind.PointerDown, data);
    public void OnPointerUp(PointerEventData data) => Run(PointerEventKind.PointerUp, data);
    public void OnPointerClick(PointerEventData data) => Run(PointerEventKind.PointerClick, data);
    public void OnBeginDrag(PointerEventData data) => Run(PointerEventKind.BeginDrag, data);
    public void OnDrag(PointerEventData data) => Run(PointerEventKind.Drag, data);
    public void OnEndDrag(PointerEventData data) => Run(PointerEventKind.EndDrag, data);

    private List<CallBinding>? Calls(PointerEventKind kind) => kind switch
    {
        PointerEventKind.PointerEnter => pointerEnter,
        PointerEventKind.PointerExit => pointerExit,
        PointerEventKind.PointerDown => pointerDown,
        PointerEventKind.PointerUp => pointerUp,
        PointerEventKind.PointerClick => pointerClick,
        PointerEventKind.BeginDrag => beginDrag,
        PointerEventKind.Drag => drag,
        PointerEventKind.EndDrag => endDrag,
        _ => null,
    };

    private void Run(PointerEventKind kind, PointerEventData data)
    {
        CallBinding.RunAll(Calls(kind));
        var list = listeners[(int)kind];
        if (list == null) return;
        // A listener may remove itself; the count is taken first and each index checked.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            try { list[i](data); }
            catch (Exception e) { Log.Exception(e, $"A {kind} listener of the event trigger on '{Name}' failed"); }
        }
    }
}
