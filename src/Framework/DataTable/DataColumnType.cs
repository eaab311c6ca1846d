namespace Ashveil.Framework.DataTable;

/// <summary>The eight kinds of table column.</summary>
public enum DataColumnType
{
    Int,
    Float,
    Bool,
    String,
    Color32,
    IntArray,
    FloatArray,
    StringArray,
}

/// <summary>One column of a row record: its name (also the name of the row's property) and kind.</summary>
public readonly record struct DataColumn(string Name, DataColumnType Type)
{
    /// <summary>The kind as the table sources write it: int, float, bool, string, Color32, int[], float[], string[].</summary>
    public string TypeName => DataColumnCodec.Of(Type).TypeName;
}
