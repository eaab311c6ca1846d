using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// An item the level's author laid on the ground: when the level starts it becomes a pick-up of that item
/// (a weapon with its first clip and reserve, a piece of equipment at full endurance) on this spot.
/// </summary>
public class ScenePickup : Behaviour
{
    public int m_ItemId;
    public int m_Count = 1;

    protected override void Start()
    {
        var row = DataRows.Get<DataTable_Item>(m_ItemId);
        var record = row != null ? Tools.MakeDropRecord(row, Math.Max(1, m_Count)) : null;
        if (record == null) Log.Error("Level pick-up '{0}' names item {1}, which has no row in DataTable_Item; nothing lies there.", name, m_ItemId);
        else Tools.CreatePickable(transform.position, record, false, transform.parent);
        Destroy(gameObject);
    }
}
