/*
 * Shows a mission on the map and passes its click on with the point and the mission. Mission and
 * Arrivable must be set before Init, which reads them once to choose the name and icon.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A mission's flag: the quest's name and icon ("_x" when no road leads there); a click picks the mission when it can be reached.</summary>
public class MapItemNormalTarget : MapItem
{
    public const string IconFolder = "Map";

    public MissionData? Mission;
    public Image? Icon;
    public Text? text;
    public bool Arrivable = true;

    /// <summary>
    /// Filled by the icon load and handed back by both Release and OnDestroy.
    /// </summary>
    readonly List<object> m_Assets = new();

    public override void Init(MapForm form)
    {
        // Placed first, so a flag whose quest row is missing still stands on its point, without
        // name or icon.
        base.Init(form);
        var row = Mission != null ? DataRows.Get<DataTable_RandomQuest>(Mission.QuestID) : null;
        if (row == null)
        {
            if (Mission != null) Log.Warning("Mission {0} names RandomQuest {1}, which is not in the table.", Mission.ID, Mission.QuestID);
            return;
        }
        if (text != null) text.text = row.Name ?? string.Empty;
        if (Icon != null && !string.IsNullOrEmpty(row.Icon))
        {
            string name = Arrivable ? row.Icon : row.Icon + "_x";
            ItemIcons.Load(Icon, AssetUtility.GetIconPath(IconFolder, name), m_Assets);
        }
    }

    protected override void OnClick()
    {
        if (Arrivable && Mission != null) MissionClick?.Invoke(WayPointID, Mission);
    }

    public override void Release() => ItemIcons.Release(m_Assets);

    protected override void OnDestroy() => ItemIcons.Release(m_Assets);
}
