/*
 * Holds the lifetime and placement values of one effect; OffsetAngle can be null, so check it
 * before indexing.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One timed visual effect.</summary>
public sealed class DataTable_Effect : DataRow<DataTable_Effect>
{
    public float AliveTime { get; private set; }
    public bool OnBody { get; private set; }
    public bool OnlyPos { get; private set; }
    public int BodyNode { get; private set; }
    public TableList<float>? OffsetAngle { get; private set; }
}
