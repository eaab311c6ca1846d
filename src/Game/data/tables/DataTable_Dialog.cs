/*
 * Holds one conversation line with up to two follow-up branches.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One line of a conversation; the rows of a Dialogid form the conversation.</summary>
public sealed class DataTable_Dialog : DataRow<DataTable_Dialog>
{
    /// <summary>
    /// Shared by the lines of a conversation, so it is not the row id and can match several rows.
    /// </summary>
    public int Dialogid { get; private set; }
    public int Speaker { get; private set; }
    public int LanguageID { get; private set; }
    public float Time { get; private set; }
    public TableList<int>? NoNeedTouch { get; private set; }
    /// <summary>
    /// Goes with NextTitle1LanguageID, as Nextid2 does with NextTitle2LanguageID.
    /// </summary>
    public TableList<int>? Nextid1 { get; private set; }
    public int NextTitle1LanguageID { get; private set; }
    public TableList<int>? Nextid2 { get; private set; }
    public int NextTitle2LanguageID { get; private set; }
    public int SoundId { get; private set; }
}
