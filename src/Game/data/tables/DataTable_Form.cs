using Ashveil.Framework;

namespace Ashveil;

/// <summary>A UI form; the id is a UIFormId value.</summary>
public sealed class DataTable_Form : DataRow<DataTable_Form>
{
    public string AssetName { get; private set; } = string.Empty;
    public string UIGroupName { get; private set; } = string.Empty;
    public bool AllowMultiInstance { get; private set; }
    public bool PauseCoveredUIForm { get; private set; }
    public bool CloseChangeScene { get; private set; }
}
