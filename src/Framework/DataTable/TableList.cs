using System.Collections;

namespace Ashveil.Framework.DataTable;

/// <summary>
/// A list column of a table row. Rows are shared by everyone who reads them, so the list can be read but
/// never changed; indexing and foreach cost what they cost on an array.
/// </summary>
public sealed class TableList<T> : IReadOnlyList<T>
{
    readonly T[] m_Items;

    /// <summary>A list of copies of the items.</summary>
    public TableList(ReadOnlySpan<T> items) { m_Items = items.ToArray(); }

    TableList(T[] items) { m_Items = items; }

    // The codecs hand over arrays nobody else holds, so no copy is needed.
    internal static TableList<T> Wrap(T[] items) => new(items);

    public int Length => m_Items.Length;
    public int Count => m_Items.Length;
    public T this[int index] => m_Items[index];

    public ReadOnlySpan<T> AsSpan() => m_Items;

    public Enumerator GetEnumerator() => new(m_Items);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => ((IEnumerable<T>)m_Items).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => m_Items.GetEnumerator();

    /// <summary>Allocation-free foreach.</summary>
    public struct Enumerator
    {
        readonly T[] m_Items;
        int m_Index;
        internal Enumerator(T[] items) { m_Items = items; m_Index = -1; }
        public readonly T Current => m_Items[m_Index];
        public bool MoveNext() => ++m_Index < m_Items.Length;
    }
}
