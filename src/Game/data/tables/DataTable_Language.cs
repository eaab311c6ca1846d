/*
 * Keeps the translations of one text side by side in a single row, so choosing a language means
 * choosing a property, and a new language needs a new property here.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A text in every language; the id is the text id.</summary>
public sealed class DataTable_Language : DataRow<DataTable_Language>
{
    /// <summary>
    /// Starts empty, not null, so a fallback to another language must test for empty text.
    /// </summary>
    public string English { get; private set; } = string.Empty;
    public string ChineseTraditional { get; private set; } = string.Empty;
    public string ChineseSimplified { get; private set; } = string.Empty;
    public string Russian { get; private set; } = string.Empty;
    public string Spanish { get; private set; } = string.Empty;
    public string Japanese { get; private set; } = string.Empty;
    public string French { get; private set; } = string.Empty;
    public string German { get; private set; } = string.Empty;
    public string Italian { get; private set; } = string.Empty;
    public string Dutch { get; private set; } = string.Empty;
    public string Korean { get; private set; } = string.Empty;
}
