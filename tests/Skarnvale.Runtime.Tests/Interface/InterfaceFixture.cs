using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Tests.Interface;

/// <summary>
/// An engine with scripted fingers. Tests speak in reference pixels (y up); the fixture turns them into
/// window pixels of a window that is not 1280×720, so the letterbox mapping is exercised everywhere.
/// </summary>
public sealed class InterfaceFixture : IInputSource
{
    private readonly List<Touch> next = new();
    private readonly Dictionary<int, Vector2> held = new();

    public InterfaceFixture(float windowWidth = 1000, float windowHeight = 1000) : this(new Engine(), windowWidth, windowHeight) { }

    public InterfaceFixture(Engine engine, float windowWidth, float windowHeight)
    {
        Engine = engine;
        Engine.InputSource = this;
        Window = new Vector2(windowWidth, windowHeight);
        Events = Engine.GetSystem<EventSystem>();
        Engine.Tick(1 / 60f);
    }

    public Engine Engine { get; }
    public EventSystem Events { get; }
    public Vector2 Window { get; }

    /// <summary>The pointer events of every object given to <see cref="Listen"/>, in the order they came.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>Writes the object's pointer events into <see cref="Journal"/>.</summary>
    public PointerJournal Listen(SceneObject obj)
    {
        var j = obj.AddComponent<PointerJournal>();
        j.Journal = Journal;
        return j;
    }

    public void Poll(InputState state, Clock clock)
    {
        state.ScreenSize = Window;
        foreach (var t in next) state.AddTouch(t);
        // Fingers still down that no step moved this frame are reported where they rest, as a device does.
        foreach (var (finger, at) in held)
            if (!Moved(finger)) state.AddTouch(new Touch(finger, ReferenceScreen.ToWindow(at, Window), Vector2.Zero, TouchPhase.Stationary));
        next.Clear();
    }

    private bool Moved(int finger)
    {
        foreach (var t in next)
            if (t.FingerId == finger) return true;
        return false;
    }

    public SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = SceneObject.Create(Engine, name);
        obj.AddComponent<Canvas>().sortOrder = sortOrder;
        return obj;
    }

    /// <summary>A widget with an image, placed by its bottom-left corner and size on the reference screen.</summary>
    public SceneObject Widget(SceneObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var obj = SceneObject.Create(Engine, name, parent: parent);
        var rect = obj.AddComponent<UiRect>();
        // Bottom-left anchors on a full-screen parent: the anchored position is the corner itself.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y) - BottomLeftOf(parent);
        rect.sizeDelta = new Vector2(w, h);
        if (image) obj.AddComponent<UiImage>();
        return obj;
    }

    private static Vector2 BottomLeftOf(SceneObject parent) =>
        parent.GetComponent<UiRect>() is { } r && parent.GetComponent<Canvas>() == null ? r.ScreenRect.Min : Vector2.Zero;

    public void Down(int finger, float x, float y) => Step(finger, new Vector2(x, y), TouchPhase.Began);
    public void MoveTo(int finger, float x, float y) => Step(finger, new Vector2(x, y), TouchPhase.Moved);
    public void Up(int finger, float x, float y) => Step(finger, new Vector2(x, y), TouchPhase.Ended);
    public void Cancel(int finger, float x, float y) => Step(finger, new Vector2(x, y), TouchPhase.Cancelled);

    /// <summary>Holds every finger that is down still for a frame.</summary>
    public void Hold() => Frame();

    /// <summary>The device stops reporting a finger without lifting it.</summary>
    public void Lose(int finger)
    {
        held.Remove(finger);
        Frame();
    }

    /// <summary>A whole tap: down in one frame, up in the next.</summary>
    public void Tap(float x, float y, int finger = 0)
    {
        Down(finger, x, y);
        Up(finger, x, y);
    }

    public void Frame() => Engine.Tick(1 / 60f);

    private void Step(int finger, Vector2 reference, TouchPhase phase)
    {
        var window = ReferenceScreen.ToWindow(reference, Window);
        var delta = held.TryGetValue(finger, out var before) ? window - ReferenceScreen.ToWindow(before, Window) : Vector2.Zero;
        if (phase is TouchPhase.Ended or TouchPhase.Cancelled) held.Remove(finger);
        else held[finger] = reference;
        next.Add(new Touch(finger, window, delta, phase));
        Frame();
    }
}

/// <summary>Writes every pointer event it receives, with the data that came with it.</summary>
public sealed class PointerJournal : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal = new();
    public List<PointerEventData> Data = new();

    private void Note(string what, PointerEventData d)
    {
        Journal.Add($"{Name}.{what}");
        Data.Add(new PointerEventData(d.PointerId) { Position = d.Position, Delta = d.Delta, PressPosition = d.PressPosition, Target = d.Target });
    }

    public void OnPointerEnter(PointerEventData d) => Note("enter", d);
    public void OnPointerExit(PointerEventData d) => Note("exit", d);
    public void OnPointerDown(PointerEventData d) => Note("down", d);
    public void OnPointerUp(PointerEventData d) => Note("up", d);
    public void OnPointerClick(PointerEventData d) => Note("click", d);
    public void OnBeginDrag(PointerEventData d) => Note("begin", d);
    public void OnDrag(PointerEventData d) => Note("drag", d);
    public void OnEndDrag(PointerEventData d) => Note("end", d);
}
