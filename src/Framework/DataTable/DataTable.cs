using System.Collections;

namespace Ashveil.Framework.DataTable;

/// <summary>What every loaded table offers without knowing its row type.</summary>
public abstract class DataTableBase
{
    protected DataTableBase(string name) { Name = name; }

    /// <summary>Name within the row type; empty for the one table of a row type.</summary>
    public string Name { get; }

    public abstract Type Type { get; }
    public abstract int Count { get; }
    public abstract bool HasDataRow(int id);
    public abstract DataRowBase? GetDataRowBase(int id);
}

/// <summary>
/// A loaded table: its rows in file order and by id. Built once by <see cref="DataTableManager"/>;
/// nothing changes it afterwards, so readers may keep rows and the list for as long as they like.
/// </summary>
public sealed class DataTable<T> : DataTableBase, IEnumerable<T> where T : DataRowBase
{
    readonly T[] m_Rows;
    readonly IReadOnlyList<T> m_ReadOnlyRows;
    readonly Dictionary<int, T> m_ById;

    internal DataTable(string name, T[] rows, Dictionary<int, T> byId) : base(name)
    {
        m_Rows = rows;
        m_ReadOnlyRows = Array.AsReadOnly(rows);
        m_ById = byId;
    }

    public override Type Type => typeof(T);
    public override int Count => m_Rows.Length;

    /// <summary>The row of an id, or null when the table has none.</summary>
    public T? GetDataRow(int id) => m_ById.TryGetValue(id, out var row) ? row : null;

    public override DataRowBase? GetDataRowBase(int id) => GetDataRow(id);
    public override bool HasDataRow(int id) => m_ById.ContainsKey(id);

    /// <summary>Every row in file order; the same read-only list on every call.</summary>
    public IReadOnlyList<T> GetAllDataRows() => m_ReadOnlyRows;

    public Enumerator GetEnumerator() => new(m_Rows);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => m_ReadOnlyRows.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => m_Rows.GetEnumerator();

    /// <summary>Allocation-free foreach over the rows in file order.</summary>
    public struct Enumerator
    {
        readonly T[] m_Rows;
        int m_Index;
        internal Enumerator(T[] rows) { m_Rows = rows; m_Index = -1; }
        public readonly T Current => m_Rows[m_Index];
        public bool MoveNext() => ++m_Index < m_Rows.Length;
    }
}
