using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Objects;
using static Skarnvale.Runtime.Interface.PointerDispatch;

namespace Skarnvale.Runtime.Interface;

/// <summary>
/// Routes each finger to the topmost widget under it at the start of every frame, before the fixed
/// steps. A finger going down sends enter then down (to the nearest handler up the hierarchy);
/// moving sends exit and enter as it crosses widgets, and begin-drag then drag to the drag handler
/// once it has moved <see cref="DragThreshold"/>; lifting sends up to the pressed object, click when it
/// lifts over the object that took the press, end-drag, then exit. A finger that goes down over no
/// widget taps the 3D world instead: lifting it over the same object calls that object's tapped hook.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly Engine engine;
    private readonly WidgetTree widgets = new();
    private readonly WorldPicker picker;
    private readonly List<Finger> fingers = new();
    private readonly PointerEventData sent = new();

    public EventSystem(Engine engine)
    {
        this.engine = engine;
        picker = new WorldPicker(engine);
    }

    /// <summary>How far (reference pixels) a finger moves before a drag begins; small jitters stay taps.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases => widgets.Canvases;

    /// <summary>How the 3D world is picked for taps; the renderer's cameras and bounds.</summary>
    internal IPickSource? PickSource
    {
        get => picker.Source;
        set => picker.Source = value;
    }

    /// <summary>Every active widget object in drawing order, bottom first (the painter's list).</summary>
    public void CollectDrawOrder(List<SceneObject> into) => widgets.CollectDrawOrder(into);

    /// <summary>The topmost widget taking touches at a reference point (y up), or null.</summary>
    public SceneObject? RaycastWidget(Vector2 referencePoint) => widgets.Raycast(referencePoint);

    /// <summary>
    /// Delivers a pointer exit to the handlers on one object now, as if a finger had left it: releases
    /// a pedal whose finger-up was lost. Nothing else changes; a finger still on it lifts as usual.
    /// </summary>
    public void SendPointerExit(SceneObject target)
    {
        sent.Reset(-1);
        sent.Target = target;
        Execute(target, PointerEventKind.PointerExit, sent, Exit);
    }

    public void SendPointerExit(Component target) => SendPointerExit(target.SceneObject);

    internal void AddCanvas(Canvas canvas) => widgets.Add(canvas);
    internal void RemoveCanvas(Canvas canvas) => widgets.Remove(canvas);

    void IFrameSystem.BeginFrame()
    {
        var input = engine.Input;
        if (input.HeldBySheet)
        {
            // A sheet over the game has the fingers: what was held beneath is let go, nothing new is pressed.
            for (int i = 0; i < fingers.Count; i++)
                if (fingers[i].Down) Release(fingers[i], null, cancelled: true);
            return;
        }
        for (int i = 0; i < fingers.Count; i++) fingers[i].Seen = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var finger = FingerFor(touch.FingerId);
            finger.Seen = true;
            var point = ReferenceScreen.FromWindow(touch.Position, input.ScreenSize);
            if (!finger.Down) Press(finger, point, touch.Position);
            else Move(finger, point);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
                Release(finger, touch.Position, cancelled: touch.Phase == TouchPhase.Cancelled);
        }
        // A finger the input stopped reporting without lifting it is treated as cancelled.
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].Down && !fingers[i].Seen) Release(fingers[i], null, cancelled: true);
    }

    private Finger FingerFor(int id)
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].Id == id) return fingers[i];
        for (int i = 0; i < fingers.Count; i++)
            if (!fingers[i].Down) { fingers[i].Id = id; return fingers[i]; }
        var finger = new Finger { Id = id };
        fingers.Add(finger);
        return finger;
    }

    private void Press(Finger finger, Vector2 point, Vector2 windowPoint)
    {
        var data = finger.Data;
        data.Reset(finger.Id);
        data.Position = data.PressPosition = point;
        data.EligibleForClick = true;
        finger.Down = true;
        var target = widgets.Raycast(point);
        data.Target = target;
        if (target == null)
        {
            finger.WorldPress = picker.Pick(windowPoint);
            return;
        }
        finger.WorldPress = null;
        Hover(data, target);
        data.PointerPress = ExecuteHierarchy(target, PointerEventKind.PointerDown, data, Down)
            ?? FindHandler<IPointerClickHandler>(target, PointerEventKind.PointerClick);
        data.PointerDrag = FindHandler<IDragHandler>(target, PointerEventKind.Drag);
    }

    private void Move(Finger finger, Vector2 point)
    {
        var data = finger.Data;
        data.Delta = point - data.Position;
        data.Position = point;
        if (data.Delta == Vector2.Zero) return;
        var target = widgets.Raycast(point);
        data.Target = target;
        Hover(data, target);
        if (data.PointerDrag == null) return;
        if (!data.Dragging)
        {
            if (Vector2.Distance(point, data.PressPosition) < DragThreshold) return;
            data.Dragging = true;
            Execute(data.PointerDrag, PointerEventKind.BeginDrag, data, BeginDrag);
            // The drag takes the finger from a different pressed object: that press ends without a click.
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                Execute(data.PointerPress, PointerEventKind.PointerUp, data, Up);
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }
        Execute(data.PointerDrag, PointerEventKind.Drag, data, Drag);
    }

    private void Release(Finger finger, Vector2? windowPoint, bool cancelled)
    {
        var data = finger.Data;
        finger.Down = false;
        if (data.PointerPress != null)
        {
            Execute(data.PointerPress, PointerEventKind.PointerUp, data, Up);
            if (!cancelled && data.EligibleForClick
                && FindHandler<IPointerClickHandler>(data.Target, PointerEventKind.PointerClick) == data.PointerPress)
                Execute(data.PointerPress, PointerEventKind.PointerClick, data, Click);
        }
        if (data.Dragging) Execute(data.PointerDrag, PointerEventKind.EndDrag, data, EndDrag);
        Hover(data, null);
        var pressed = finger.WorldPress;
        finger.WorldPress = null;
        if (!cancelled && pressed != null && windowPoint is { } at && !pressed.IsDestroyed && picker.Pick(at) == pressed)
            BehaviourRegistry.DispatchTapped(pressed);
        data.Reset(finger.Id);
    }

    /// <summary>Sends exit to the objects the finger left and enter to those it entered, below their common parent.</summary>
    private static void Hover(PointerEventData data, SceneObject? now)
    {
        var before = data.PointerEnter;
        if (before == now) return;
        var common = CommonAncestor(before, now);
        for (var t = before?.Transform; t != null && t.SceneObject != common; t = t.Parent)
            Execute(t.SceneObject, PointerEventKind.PointerExit, data, Exit);
        data.PointerEnter = now;
        for (var t = now?.Transform; t != null && t.SceneObject != common; t = t.Parent)
            Execute(t.SceneObject, PointerEventKind.PointerEnter, data, Enter);
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        for (var ta = a?.Transform; ta != null; ta = ta.Parent)
            for (var tb = b?.Transform; tb != null; tb = tb.Parent)
                if (ta == tb) return ta.SceneObject;
        return null;
    }

    private sealed class Finger
    {
        public int Id;
        public bool Down;
        public bool Seen;
        public SceneObject? WorldPress;
        public readonly PointerEventData Data = new();
    }
}
