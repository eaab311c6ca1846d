/*
 * Stores three numbered sets of sky, fog and light settings for a place, plus one camera array
 * that is not split by set. A static schema fills the fields from the row bytes, and the caller
 * picks a set by choosing the properties with the matching suffix.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The lighting of a place at morning, dusk and night.</summary>
public sealed class DataTable_EnvParam : DataRowBase
{
    /// <summary>
    /// Each lambda must write the field with the same suffix as its column. The nine setters share
    /// one type, so a mixed-up pair would still compile and would silently swap settings between
    /// sets.
    /// </summary>
    public static readonly DataRowSchema<DataTable_EnvParam> Schema = new DataRowSchema<DataTable_EnvParam>(static (r, v) => r.m_Id = v)
        .StringArray("SkyParam1", static (r, v) => r.m_SkyParam1 = v)
        .StringArray("FogParam1", static (r, v) => r.m_FogParam1 = v)
        .StringArray("LightParam1", static (r, v) => r.m_LightParam1 = v)
        .StringArray("SkyParam2", static (r, v) => r.m_SkyParam2 = v)
        .StringArray("FogParam2", static (r, v) => r.m_FogParam2 = v)
        .StringArray("LightParam2", static (r, v) => r.m_LightParam2 = v)
        .StringArray("SkyParam3", static (r, v) => r.m_SkyParam3 = v)
        .StringArray("FogParam3", static (r, v) => r.m_FogParam3 = v)
        .StringArray("LightParam3", static (r, v) => r.m_LightParam3 = v)
        .FloatArray("CameraParam", static (r, v) => r.m_CameraParam = v);

    int m_Id;
    /// <summary>
    /// The elements stay as text, so numbers or colours among them have to be converted by the
    /// reader.
    /// </summary>
    string[]? m_SkyParam1;
    string[]? m_FogParam1;
    string[]? m_LightParam1;
    string[]? m_SkyParam2;
    string[]? m_FogParam2;
    string[]? m_LightParam2;
    string[]? m_SkyParam3;
    string[]? m_FogParam3;
    string[]? m_LightParam3;
    /// <summary>
    /// Already converted to floats, unlike the string arrays above.
    /// </summary>
    float[]? m_CameraParam;

    public override int Id => m_Id;
    public string[]? SkyParam1 => m_SkyParam1;
    public string[]? FogParam1 => m_FogParam1;
    public string[]? LightParam1 => m_LightParam1;
    public string[]? SkyParam2 => m_SkyParam2;
    public string[]? FogParam2 => m_FogParam2;
    public string[]? LightParam2 => m_LightParam2;
    public string[]? SkyParam3 => m_SkyParam3;
    public string[]? FogParam3 => m_FogParam3;
    public string[]? LightParam3 => m_LightParam3;
    public float[]? CameraParam => m_CameraParam;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
