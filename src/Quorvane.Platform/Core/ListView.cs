using System.Collections;

namespace Quorvane.Platform;

/// <summary>
/// A read-only view of a list the engine owns (an object's children, a system's cameras...). A struct with
/// the list's own struct enumerator, so <c>foreach</c> and indexing allocate nothing; it also passes as an
/// <see cref="IReadOnlyList{T}"/> where a caller wants one (that boxes, so not in a frame loop).
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    readonly List<T> list;

    internal ListView(List<T> list) => this.list = list;

    public int Count => list.Count;

    public T this[int index] => list[index];

    public bool Contains(T item) => list.Contains(item);

    public int IndexOf(T item) => list.IndexOf(item);

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
