namespace Ashveil.Framework.DataTable;

/// <summary>
/// A row of a data table. The manager creates one per row record of a table file and hands it the
/// record's bytes; after that the row is never written again and is shared by every reader.
/// </summary>
public abstract class DataRowBase
{
    public abstract int Id { get; }

    /// <summary>
    /// Fills the row from the bytes [startIndex, startIndex + length) of the buffer. Reading past that
    /// segment throws; the manager turns the exception into a failure of the whole table.
    /// </summary>
    public abstract bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData);
}
