using Ashveil.Framework;

namespace Ashveil;

/// <summary>The asset of an entity type: every shown role, weapon, bullet, effect, skill or pickable.</summary>
public sealed class DataTable_Entity : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Entity> Schema = new DataRowSchema<DataTable_Entity>(static (r, v) => r.m_Id = v)
        .String("AssetName", static (r, v) => r.m_AssetName = v)
        .Int("Preload", static (r, v) => r.m_Preload = v);

    int m_Id;
    string m_AssetName = string.Empty;
    int m_Preload;

    public override int Id => m_Id;
    public string AssetName => m_AssetName;
    public int Preload => m_Preload;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
