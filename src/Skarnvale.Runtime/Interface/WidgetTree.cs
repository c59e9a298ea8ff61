using System.Numerics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Interface;

/// <summary>
/// The canvases and the order their widgets are drawn in: canvases by sort order (then creation),
/// inside each a parent before its children and earlier siblings before later ones. What is drawn
/// last is on top and takes a touch first.
/// </summary>
internal sealed class WidgetTree
{
    private readonly List<Canvas> canvases = new();

    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            Sort();
            return canvases;
        }
    }

    public void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    public void Remove(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Fills <paramref name="into"/> with every active widget object, bottom first.</summary>
    public void CollectDrawOrder(List<SceneObject> into)
    {
        into.Clear();
        Sort();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) Collect(canvases[i].SceneObject, into, isRoot: true);
    }

    /// <summary>The topmost active widget under a reference point that takes touches, or null.</summary>
    public SceneObject? Raycast(Vector2 point)
    {
        Sort();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (!canvases[i].IsActiveAndEnabled) continue;
            var hit = Raycast(canvases[i].SceneObject, point, isRoot: true);
            if (hit != null) return hit;
        }
        return null;
    }

    private static void Collect(SceneObject obj, List<SceneObject> into, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || (!isRoot && obj.GetComponent<Canvas>() != null)) return;
        into.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, into, isRoot: false);
    }

    private static SceneObject? Raycast(SceneObject obj, Vector2 point, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || (!isRoot && obj.GetComponent<Canvas>() != null)) return null;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Raycast(children[i].SceneObject, point, isRoot: false);
            if (hit != null) return hit;
        }
        return TakesTouches(obj) && UiRect.ScreenRectOf(obj).Contains(point) ? obj : null;
    }

    private static bool TakesTouches(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiImage { raycastTarget: true } image when image.IsActiveAndEnabled: return true;
                case UiText { raycastTarget: true } text when text.IsActiveAndEnabled: return true;
            }
        }
        return false;
    }

    /// <summary>Stable insertion sort: few canvases, and sort orders may change between frames.</summary>
    private void Sort()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortOrder < b.sortOrder || (a.sortOrder == b.sortOrder && a.CreationOrder < b.CreationOrder);
}
