/*
 * Links behaviours into a doubly linked list by fields inside the elements themselves, so a node
 * can be in one list at a time. The node's owner field says which list that is: Add refuses a node
 * that has one, and Remove and Contains test it instead of walking. Add, Remove and Clear keep
 * links, ends, size and owner in step. Walks read the next link after the visit, so the visited
 * node must stay linked until the walk has moved on.
 */
using System.Collections;

namespace Ravix.Core;

/// <summary>
/// A behaviour that can be linked into one <see cref="IntrusiveList{T}"/>. Links compare plain references, so a
/// destroyed node never breaks a walk.
/// </summary>
public abstract class IntrusiveListNode<T> : Behaviour where T : IntrusiveListNode<T>
{
    internal T? previous;
    internal T? next;
    internal IntrusiveList<T>? owner;

    public T? Previous => previous;
    public T? Next => next;
    public bool IsLinked => owner is not null;
}

/// <summary>Doubly linked list whose links live in the elements: adding and removing never allocate.</summary>
public sealed class IntrusiveList<T> : ICollection<T>, ICollection where T : IntrusiveListNode<T>
{
    /// <summary>
    /// Head and tail are both null exactly when size is 0; otherwise head.previous and tail.next
    /// are null.
    /// </summary>
    private T? head;
    private T? tail;
    private int size;

    public T? Head => head;
    public T? Tail => tail;
    public int Count => size;
    public bool IsReadOnly => false;
    public bool IsSynchronized => false;
    public object SyncRoot => this;

    /// <summary>Appends at the tail; a node already in a list is refused.</summary>
    public void Add(T node)
    {
        if (node is null) return;
        if (node.owner is not null)
        {
            Log.Warn("IntrusiveList.Add: the node is already in a list");
            return;
        }
        if (head is null)
        {
            Asserts.Assert(size == 0);
            head = tail = node;
            node.next = node.previous = null;
        }
        else
        {
            tail!.next = node;
            node.previous = tail;
            node.next = null;
            tail = node;
        }
        node.owner = this;
        size++;
    }

    /// <summary>Unlinks the node; false (and no change) when it is not in this list.</summary>
    public bool Remove(T node)
    {
        // The owner test comes first because the branches below rewrite neighbours and size on the
        // assumption that the node is in this list. Removing B from A, B, C joins A and C;
        // removing A or C moves an end.
        if (node is null || !ReferenceEquals(node.owner, this)) return false;
        if (ReferenceEquals(node, head))
        {
            if (ReferenceEquals(node, tail))
            {
                Asserts.Assert(size == 1);
                head = tail = null;
            }
            else
            {
                head = node.next;
                head!.previous = null;
            }
        }
        else if (ReferenceEquals(node, tail))
        {
            tail = node.previous;
            tail!.next = null;
        }
        else
        {
            node.previous!.next = node.next;
            node.next!.previous = node.previous;
        }
        // Clearing the owner is what lets the node be added to a list again.
        node.next = node.previous = null;
        node.owner = null;
        size--;
        return true;
    }

    public void Clear()
    {
        var n = head;
        while (n is not null)
        {
            // The next link is saved before it is wiped, or the walk would stop at the first node.
            var next = n.next;
            n.next = n.previous = null;
            n.owner = null;
            n = next;
        }
        head = tail = null;
        size = 0;
    }

    public bool Contains(T node) => node is not null && ReferenceEquals(node.owner, this);

    public void CopyTo(T[] array, int index)
    {
        // Nothing is copied unless the whole list fits: with length 5 and index 3 there is room
        // for 2, so a list of 3 leaves the array untouched.
        if (array is null || index < 0 || size > array.Length - index) return;
        for (var n = head; n is not null; n = n.next) array[index++] = n;
    }

    void ICollection.CopyTo(Array array, int index)
    {
        if (array is null || index < 0 || size > array.Length - index) return;
        for (var n = head; n is not null; n = n.next) array.SetValue(n, index++);
    }

    public void ForEach(Action<T> action)
    {
        for (var n = head; n is not null; n = n.next) action(n);
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private IntrusiveList<T>? list;
        private T? node;

        internal Enumerator(IntrusiveList<T> list) { this.list = list; node = null; }

        /// <summary>
        /// A null node means the walk stands before the head, so the first call starts there; after
        /// Dispose the list is null and the result is false.
        /// </summary>
        public bool MoveNext()
        {
            if (node is null)
            {
                if (list is null) return false;
                node = list.head;
            }
            else node = node.next;
            return node is not null;
        }

        public readonly T Current => node!;
        readonly object IEnumerator.Current => node!;
        public void Reset() => node = null;
        public void Dispose() { node = null; list = null; }
    }
}
