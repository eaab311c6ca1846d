using Ashveil.Framework;

namespace Ashveil;

/// <summary>A tunable value, parsed from Param by whoever reads it.</summary>
public sealed class DataTable_GameParam : DataRow<DataTable_GameParam>
{
    public string Param { get; private set; } = string.Empty;
    public TableList<float>? FloatParam { get; private set; }
}
