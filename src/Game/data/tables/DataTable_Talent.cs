/*
 * Carries one talent's display strings, which start empty rather than null, and its integer
 * settings; the private setters let other code read a row but not change it.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A talent offered by the talent choice during a fight.</summary>
public sealed class DataTable_Talent : DataRow<DataTable_Talent>
{
    public int BuffID { get; private set; }
    public string NameShow { get; private set; } = string.Empty;
    public string DesShow { get; private set; } = string.Empty;
    public string TalentIcon { get; private set; } = string.Empty;
    public int TalentTarget { get; private set; }
    public int RepeatCount { get; private set; }
    public int PreTalentID { get; private set; }
}
