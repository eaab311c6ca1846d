/*
 * Keeps the timing, sound and animation settings of one searchable container kind. The schema is
 * created once for the type; ParseDataRow uses it to fill this instance, and the properties return
 * the stored values without combining them.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A kind of searchable container.</summary>
public sealed class DataTable_SearchItem : DataRowBase
{
    public static readonly DataRowSchema<DataTable_SearchItem> Schema = new DataRowSchema<DataTable_SearchItem>(static (r, v) => r.m_Id = v)
        .Float("SearchTime", static (r, v) => r.m_SearchTime = v)
        .Int("SoundRate", static (r, v) => r.m_SoundRate = v)
        .Int("SoundRange", static (r, v) => r.m_SoundRange = v)
        .IntArray("SoundID", static (r, v) => r.m_SoundID = v)
        .IntArray("SearchSoundID", static (r, v) => r.m_SearchSoundID = v)
        .Int("Anim", static (r, v) => r.m_Anim = v)
        .Int("SoundRate2", static (r, v) => r.m_SoundRate2 = v)
        .Int("SoundRange2", static (r, v) => r.m_SoundRange2 = v)
        .IntArray("SoundID2", static (r, v) => r.m_SoundID2 = v)
        .Float("SoundTime", static (r, v) => r.m_SoundTime = v);

    int m_Id;
    float m_SearchTime;
    /// <summary>
    /// SoundRate, SoundRange and SoundID have counterparts ending in 2. The two groups are stored
    /// independently, so setting one does not supply values for the other.
    /// </summary>
    int m_SoundRate;
    int m_SoundRange;
    int[]? m_SoundID;
    /// <summary>
    /// SearchSoundID is a third sound array with no rate or range of its own name; each of the
    /// three arrays can be null on its own.
    /// </summary>
    int[]? m_SearchSoundID;
    int m_Anim;
    int m_SoundRate2;
    int m_SoundRange2;
    int[]? m_SoundID2;
    float m_SoundTime;

    public override int Id => m_Id;
    public float SearchTime => m_SearchTime;
    public int SoundRate => m_SoundRate;
    public int SoundRange => m_SoundRange;
    public int[]? SoundID => m_SoundID;
    public int[]? SearchSoundID => m_SearchSoundID;
    public int Anim => m_Anim;
    public int SoundRate2 => m_SoundRate2;
    public int SoundRange2 => m_SoundRange2;
    public int[]? SoundID2 => m_SoundID2;
    public float SoundTime => m_SoundTime;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
