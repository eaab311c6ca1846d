/*
 * Holds one music row, an id and an asset name, filled through a shared static schema whose
 * setters write the private fields that the read-only properties expose.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A music asset.</summary>
public sealed class DataTable_Music : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Music> Schema = new DataRowSchema<DataTable_Music>(static (r, v) => r.m_Id = v)
        .String("AssetName", static (r, v) => r.m_AssetName = v);

    int m_Id;
    string m_AssetName = string.Empty;

    public override int Id => m_Id;
    public string AssetName => m_AssetName;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
