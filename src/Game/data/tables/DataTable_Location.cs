/*
 * Links one map place to its road, pass type and lighting through plain numbers that this row does
 * not check.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A place on the world map.</summary>
public sealed class DataTable_Location : DataRow<DataTable_Location>
{
    public string Name { get; private set; } = string.Empty;
    public int RoadId { get; private set; }
    public int PassType { get; private set; }
    public int EnvId { get; private set; }
    public int TransRoadId { get; private set; }
}
