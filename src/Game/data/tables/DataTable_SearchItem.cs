/*
 * Holds the search time, animation and sounds of one container kind.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A kind of searchable container.</summary>
public sealed class DataTable_SearchItem : DataRow<DataTable_SearchItem>
{
    public float SearchTime { get; private set; }
    /// <summary>
    /// Rate, range and id list form one sound set, repeated with the suffix 2; SearchSoundID stands
    /// outside both, and the id lists can be null.
    /// </summary>
    public int SoundRate { get; private set; }
    public int SoundRange { get; private set; }
    public TableList<int>? SoundID { get; private set; }
    public TableList<int>? SearchSoundID { get; private set; }
    public int Anim { get; private set; }
    public int SoundRate2 { get; private set; }
    public int SoundRange2 { get; private set; }
    public TableList<int>? SoundID2 { get; private set; }
    public float SoundTime { get; private set; }
}
