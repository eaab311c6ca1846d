using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>What the location map is opened with.</summary>
public sealed class MapOpenData
{
    public bool InCamp;
    public bool UsePlane;
    public int OpenID = -1;
}

/// <summary>
/// The location map: the places of the world as buttons and the party's marker, on foot or by plane. A plane
/// place that has been unlocked flies the camp's plane to its road.
/// </summary>
public class NewMapForm : UGuiForm
{
    public const int CannotFlyTips = 150009;

    public float m_MoveSpeed = 300f;
    public Text? m_TitleTxt;
    public Transform? m_TargetNode;
    public GameObject? m_SelfNode;
    public GameObject? m_PlaneNode;
    public GameObject? m_Mask;
    public List<int> m_LinkData = new();

    readonly Dictionary<int, NewMapLocation> m_AllLocation = new();
    readonly List<NewMapLocation> m_Scratch = new();
    MapOpenData? m_Data;

    public GameObject? Self { get; private set; }
    public NewMapLocation? CurLocation { get; private set; }
    public IReadOnlyDictionary<int, NewMapLocation> AllLocation => m_AllLocation;
    public MapOpenData? Data => m_Data;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Data = userData as MapOpenData ?? DefaultOpenData();
        m_AllLocation.Clear();
        m_Scratch.Clear();
        GetComponentsInChildren(true, m_Scratch);
        foreach (var location in m_Scratch)
        {
            // A place unlocked since the form was last shown counts now.
            location.Refresh();
            int id = Tools.GetLocationID(location.Type, location.ID);
            if (m_AllLocation.TryGetValue(id, out var kept))
            {
                Log.Error("Location id {0} 重复 {1} 和 {2}", id, kept.gameObject.name, location.gameObject.name);
                continue;
            }
            m_AllLocation[id] = location;
        }
        m_Scratch.Clear();

        m_PlaneNode?.SetActive(m_Data.UsePlane);
        m_SelfNode?.SetActive(!m_Data.UsePlane);
        Self = m_Data.UsePlane ? m_PlaneNode : m_SelfNode;
        CurLocation = null;
        if (m_Data.InCamp)
        {
            int id = Tools.GetLocationID(LocationType.Camp, m_Data.OpenID);
            if (m_AllLocation.TryGetValue(id, out var here))
            {
                CurLocation = here;
                if (Self != null) Self.transform.position = here.transform.position;
            }
            else Log.Warning("The location map has no camp {0} (location {1}); the marker stays where it was.", m_Data.OpenID, id);
        }
        m_Mask?.SetActive(false);
    }

    /// <summary>Opened without data: in the camp when a camp runs, with the plane when it is owned.</summary>
    static MapOpenData DefaultOpenData()
    {
        var camp = CampGameController.Instance;
        var progress = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        return new MapOpenData
        {
            InCamp = camp != null,
            OpenID = camp != null ? camp.CampID : -1,
            UsePlane = progress != null && progress.HasPlane(),
        };
    }

    /// <summary>A plane place flies to its road; every other press does nothing.</summary>
    public void OnLocationClick(LocationType type, int id, NewMapLocation location)
    {
        if (type != LocationType.Plane) return;
        m_Mask?.SetActive(false);
        var row = DataRows.Get<DataTable_Location>(location.ID);
        var road = row != null ? DataRows.Get<DataTable_Road>(row.TransRoadId) : null;
        var camp = CampGameController.Instance;
        if (row == null || road == null || camp == null)
        {
            Log.Warning("The plane cannot fly to location {0}: {1}.", location.ID,
                row == null ? "no Location row" : road == null ? "its road " + row.TransRoadId + " is not in the Road table" : "no camp is running");
            AimTools.ShowFightTips(CannotFlyTips);
            return;
        }
        // Closed first: the HUD it covered comes back as it closes, and the flight hides it again.
        Close();
        camp.FlyToFightRun(row.TransRoadId);
    }

    /// <summary>Opens the world map over this one.</summary>
    public void OnMissionsClick()
    {
        if (Game.UI != null) UIExtension.OpenUIForm(Game.UI, UIFormId.MapForm);
    }

    public void OnCloseClick() => Close();

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_AllLocation.Clear();
        base.OnClose(isShutdown, userData);
    }
}
