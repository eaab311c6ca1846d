/*
 * Holds one road piece or building floor, with its prefab, links, music, enemies and drops.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One piece of a road or one floor of a building.</summary>
public sealed class DataTable_Road : DataRow<DataTable_Road>
{
    /// <summary>
    /// Separate from the row id; Number tells apart the pieces that share a RoadID.
    /// </summary>
    public int RoadID { get; private set; }
    public int Number { get; private set; }
    public int PassID { get; private set; }
    public float Distance_miles { get; private set; }
    public string Prefab { get; private set; } = string.Empty;
    public bool Rotation { get; private set; }
    public string Upstairs { get; private set; } = string.Empty;
    public string Downstairs { get; private set; } = string.Empty;
    /// <summary>
    /// TP holds numbers and TP_H text, in two separate lists that can each be null.
    /// </summary>
    public TableList<int>? TP { get; private set; }
    public TableList<string>? TP_H { get; private set; }
    /// <summary>
    /// Music is split into three lists by time of day, so check the chosen one for null.
    /// </summary>
    public TableList<int>? Music_Day { get; private set; }
    public TableList<int>? Music_Dusk { get; private set; }
    public TableList<int>? Music_Night { get; private set; }
    public TableList<float>? EnemyParam { get; private set; }
    public TableList<string>? Itemlist { get; private set; }
    public TableList<int>? Droplist { get; private set; }
    public int Event1WaveID { get; private set; }
    /// <summary>
    /// The suffixes run 1 to 4 and then jump to 9, so code cannot count through them without a gap.
    /// </summary>
    public int Dropcon1 { get; private set; }
    public int Dropcon2 { get; private set; }
    public int Dropcon3 { get; private set; }
    public int Dropcon4 { get; private set; }
    public int Dropcon9 { get; private set; }
    public TableList<int>? NextRoad { get; private set; }
}
