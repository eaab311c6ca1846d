/*
 * Pairs a sound asset name with its priority, looping, volume, spatial blend and distance
 * settings. The shared Schema fills the fields from ParseDataRow, and the properties pass them on
 * to whichever code plays the sound.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A sound asset and how it plays.</summary>
public sealed class DataTable_Sound : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Sound> Schema = new DataRowSchema<DataTable_Sound>(static (r, v) => r.m_Id = v)
        .String("AssetName", static (r, v) => r.m_AssetName = v)
        .Int("Priority", static (r, v) => r.m_Priority = v)
        .Bool("Loop", static (r, v) => r.m_Loop = v)
        .Float("Volume", static (r, v) => r.m_Volume = v)
        .Float("SpatialBlend", static (r, v) => r.m_SpatialBlend = v)
        .Float("MaxDistance", static (r, v) => r.m_MaxDistance = v);

    int m_Id;
    string m_AssetName = string.Empty;
    int m_Priority;
    bool m_Loop;
    /// <summary>
    /// Volume, SpatialBlend and MaxDistance start at 0 and are not clamped here, so a row read
    /// before parsing reports zero volume, and out-of-range numbers reach the reader unchanged.
    /// </summary>
    float m_Volume;
    float m_SpatialBlend;
    float m_MaxDistance;

    public override int Id => m_Id;
    public string AssetName => m_AssetName;
    public int Priority => m_Priority;
    public bool Loop => m_Loop;
    public float Volume => m_Volume;
    public float SpatialBlend => m_SpatialBlend;
    public float MaxDistance => m_MaxDistance;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
