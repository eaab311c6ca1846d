/*
 * Tells how a UI form is loaded and managed: its asset, its group and three behaviour switches.
 * The static schema fills them from the row bytes, and the row itself opens or closes nothing.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A UI form; the id is a UIFormId value.</summary>
public sealed class DataTable_Form : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Form> Schema = new DataRowSchema<DataTable_Form>(static (r, v) => r.m_Id = v)
        .String("AssetName", static (r, v) => r.m_AssetName = v)
        .String("UIGroupName", static (r, v) => r.m_UIGroupName = v)
        .Bool("AllowMultiInstance", static (r, v) => r.m_AllowMultiInstance = v)
        .Bool("PauseCoveredUIForm", static (r, v) => r.m_PauseCoveredUIForm = v)
        .Bool("CloseChangeScene", static (r, v) => r.m_CloseChangeScene = v);

    int m_Id;
    string m_AssetName = string.Empty;
    string m_UIGroupName = string.Empty;
    /// <summary>
    /// This switch and the two below are false until a parse sets them, so an unparsed row looks
    /// the same as one with all three turned off.
    /// </summary>
    bool m_AllowMultiInstance;
    bool m_PauseCoveredUIForm;
    bool m_CloseChangeScene;

    public override int Id => m_Id;
    public string AssetName => m_AssetName;
    public string UIGroupName => m_UIGroupName;
    public bool AllowMultiInstance => m_AllowMultiInstance;
    public bool PauseCoveredUIForm => m_PauseCoveredUIForm;
    public bool CloseChangeScene => m_CloseChangeScene;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
