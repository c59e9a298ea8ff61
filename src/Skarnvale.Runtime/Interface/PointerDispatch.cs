using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Interface;

/// <summary>Finds the components that handle a pointer event and calls them, each fault logged on its own.</summary>
internal static class PointerDispatch
{
    public static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);

    /// <summary>The object itself or its nearest ancestor with a live handler of this kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start, PointerEventKind kind) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (Handles<T>(t.SceneObject, kind)) return t.SceneObject;
        return null;
    }

    public static bool Handles<T>(SceneObject obj, PointerEventKind kind) where T : class
    {
        if (!obj.ActiveInHierarchy) return false;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (IsHandler<T>(components[i], kind)) return true;
        return false;
    }

    /// <summary>Calls every live handler of this kind on the object; false when it has none.</summary>
    public static bool Execute<T>(SceneObject? obj, PointerEventKind kind, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (obj == null || !obj.ActiveInHierarchy) return false;
        bool any = false;
        var components = obj.Components;
        // A handler may add or remove components; the count is taken first and each index checked.
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!IsHandler<T>(c, kind)) continue;
            any = true;
            try { call((c as T)!, data); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{obj.Name}' failed in {kind}"); }
        }
        return any;
    }

    /// <summary>Sends the event to the nearest handler up the hierarchy; returns the object that took it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventKind kind, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var handler = FindHandler<T>(start, kind);
        if (handler != null) Execute(handler, kind, data, call);
        return handler;
    }

    private static bool IsHandler<T>(Component c, PointerEventKind kind) where T : class =>
        c is T && c.IsActiveAndEnabled && (c is not EventTrigger trigger || trigger.Handles(kind));
}
