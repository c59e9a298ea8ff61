using System.Collections;

namespace Skarnvale.Runtime.Objects;

/// <summary>
/// A read-only view of a list whose foreach allocates nothing (the list's own struct enumerator):
/// a transform's children and a scene's roots are walked every frame, and an <see cref="IReadOnlyList{T}"/>
/// would box its enumerator on each walk.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> list;

    public ListView(List<T> list) => this.list = list;

    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
