namespace Ashveil.Framework.DataTable;

/// <summary>
/// A row type whose columns are its public properties with private setters, in declaration order. The
/// schema is read from those properties, so a column is declared once: by its property.
/// </summary>
public abstract class DataRow<TSelf> : DataRowBase where TSelf : DataRow<TSelf>
{
    int m_Id;

    /// <summary>The columns of this row type.</summary>
    public static DataRowSchema<TSelf> Schema => DataRowSchema<TSelf>.Instance;

    public sealed override int Id => m_Id;

    internal void SetId(int id) => m_Id = id;

    public sealed override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        Schema.Parse((TSelf)this, dataRowBytes.AsSpan(startIndex, length));
        OnRead();
        return true;
    }

    /// <summary>Called once every column is read, for values worked out from the columns.</summary>
    protected virtual void OnRead() { }
}
