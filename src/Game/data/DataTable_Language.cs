/*
 * Keeps one text in eleven languages, each in its own field filled by a static schema. The row
 * does not know which language is active, so the caller selects the matching property, and
 * supporting another language means extending the schema, the fields and that selection together.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A text in every language; the id is the text id.</summary>
public sealed class DataTable_Language : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Language> Schema = new DataRowSchema<DataTable_Language>(static (r, v) => r.m_Id = v)
        .String("English", static (r, v) => r.m_English = v)
        .String("ChineseTraditional", static (r, v) => r.m_ChineseTraditional = v)
        .String("ChineseSimplified", static (r, v) => r.m_ChineseSimplified = v)
        .String("Russian", static (r, v) => r.m_Russian = v)
        .String("Spanish", static (r, v) => r.m_Spanish = v)
        .String("Japanese", static (r, v) => r.m_Japanese = v)
        .String("French", static (r, v) => r.m_French = v)
        .String("German", static (r, v) => r.m_German = v)
        .String("Italian", static (r, v) => r.m_Italian = v)
        .String("Dutch", static (r, v) => r.m_Dutch = v)
        .String("Korean", static (r, v) => r.m_Korean = v);

    int m_Id;
    /// <summary>
    /// The fields start with simplified Chinese while the schema starts with English. This does no
    /// harm, because each setter names its field and the declaration order plays no part.
    /// </summary>
    string m_ChineseSimplified = string.Empty;
    string m_ChineseTraditional = string.Empty;
    string m_English = string.Empty;
    string m_Russian = string.Empty;
    string m_Spanish = string.Empty;
    string m_Japanese = string.Empty;
    string m_French = string.Empty;
    string m_German = string.Empty;
    string m_Italian = string.Empty;
    string m_Dutch = string.Empty;
    string m_Korean = string.Empty;

    public override int Id => m_Id;
    /// <summary>
    /// Returns its own column only, as do the other getters. An empty translation comes back empty,
    /// so falling back to another language is up to the caller.
    /// </summary>
    public string English => m_English;
    public string ChineseTraditional => m_ChineseTraditional;
    public string ChineseSimplified => m_ChineseSimplified;
    public string Russian => m_Russian;
    public string Spanish => m_Spanish;
    public string Japanese => m_Japanese;
    public string French => m_French;
    public string German => m_German;
    public string Italian => m_Italian;
    public string Dutch => m_Dutch;
    public string Korean => m_Korean;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
