/*
 * Stores one conversation line, with its speaker, text id, timing and two possible continuations,
 * as read by a static schema. The row neither follows the continuations nor gathers its sibling
 * lines; both are left to the code that reads the getters.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One line of a conversation; the rows of a Dialogid form the conversation.</summary>
public sealed class DataTable_Dialog : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Dialog> Schema = new DataRowSchema<DataTable_Dialog>(static (r, v) => r.m_Id = v)
        .Int("Dialogid", static (r, v) => r.m_Dialogid = v)
        .Int("Speaker", static (r, v) => r.m_Speaker = v)
        .Int("LanguageID", static (r, v) => r.m_LanguageID = v)
        .Float("Time", static (r, v) => r.m_Time = v)
        .IntArray("NoNeedTouch", static (r, v) => r.m_NoNeedTouch = v)
        .IntArray("Nextid1", static (r, v) => r.m_Nextid1 = v)
        .Int("NextTitle1LanguageID", static (r, v) => r.m_NextTitle1LanguageID = v)
        .IntArray("Nextid2", static (r, v) => r.m_Nextid2 = v)
        .Int("NextTitle2LanguageID", static (r, v) => r.m_NextTitle2LanguageID = v)
        .Int("SoundId", static (r, v) => r.m_SoundId = v);

    int m_Id;
    /// <summary>
    /// Shared by the lines of one conversation, so it is not a unique key. Looking a row up by Id
    /// gives a single line, and the whole conversation has to be collected by this value.
    /// </summary>
    int m_Dialogid;
    int m_Speaker;
    int m_LanguageID;
    float m_Time;
    int[]? m_NoNeedTouch;
    /// <summary>
    /// An array rather than a single id, and null before a parse. Nothing here checks that a
    /// continuation with a title also has ids.
    /// </summary>
    int[]? m_Nextid1;
    int m_NextTitle1LanguageID;
    int[]? m_Nextid2;
    int m_NextTitle2LanguageID;
    int m_SoundId;

    public override int Id => m_Id;
    public int Dialogid => m_Dialogid;
    public int Speaker => m_Speaker;
    public int LanguageID => m_LanguageID;
    public float Time => m_Time;
    public int[]? NoNeedTouch => m_NoNeedTouch;
    public int[]? Nextid1 => m_Nextid1;
    public int NextTitle1LanguageID => m_NextTitle1LanguageID;
    public int[]? Nextid2 => m_Nextid2;
    public int NextTitle2LanguageID => m_NextTitle2LanguageID;
    public int SoundId => m_SoundId;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
