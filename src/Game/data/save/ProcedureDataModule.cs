using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Tutorial guides, one bit each in the saved guide record.</summary>
[Flags]
public enum GuideType
{
    None = 0,
    GetBeeper = 1,
    Beeper = 2,
    Bag = 4,
    Melee = 8,
    FirstRoof = 16,
    FirstCamp = 32,
    FirstCampUi = 64,
    HTips = 128,
    HBeeper = 256,
    CallPlane = 512,
    HTips1 = 1024,
    Other3 = 2048,
    Other4 = 4096,
    Other5 = 8192,
    Other6 = 16384,
}

/// <summary>The saved progress through the world. Fields are written in this order.</summary>
[Serializable]
public sealed class ProcedureData
{
    /// <summary>The last save was made in the camp (the menu continues there).</summary>
    public bool InCamp;
    /// <summary>How many times the player started over from the last save after the main hero died.</summary>
    [SaveRange(0, 1e4)] public int newStoryCount;
    /// <summary>The current road piece (Road row).</summary>
    [SaveRow(typeof(DataTable_Road)), SaveRange(0, 1e9)] public int id;
    /// <summary>The current location (Location row).</summary>
    [SaveRow(typeof(DataTable_Location)), SaveRange(0, 1e9)] public int locationId;
    [SaveRange(-1e5, 1e5)] public Vector3 heroPos;
    // Copies of heroPos; reading rebuilds heroPos from them.
    [SaveRange(-1e5, 1e5)] public float heroPosX;
    [SaveRange(-1e5, 1e5)] public float heroPosY;
    [SaveRange(-1e5, 1e5)] public float heroPosZ;
    [SaveRange(-1e5, 1e5)] public float mapPosZ;
    [SaveRange(-1e5, 1e5)] public float mapPosX;
    public bool HasBeeper;
    /// <summary>Locations whose transport has been activated.</summary>
    [SaveLength(256), SaveRange(1, 1e9)] public List<int> TransportLocation = new();
    public bool HasPlane;
    /// <summary>Respawns left: one a morning, spent one at a time.</summary>
    [SaveRange(0, 1)] public int RespawnCnt;
    /// <summary>The day clock has been started.</summary>
    public bool FlushTime;
    /// <summary>Finished guides, one bit per <see cref="GuideType"/>.</summary>
    [SaveRange(0, 32767)] public int GuideRecord;
    /// <summary>Story triggers that have played.</summary>
    [SaveLength(1000), SaveRange(1, 1e9)] public List<int> StoryPassed = new();
}

/// <summary>The save module of the player's way through the world: road, location, guides, story, respawns.</summary>
public sealed class ProcedureDataModule : BaseDataModule
{
    ProcedureData m_Data = new();

    /// <summary>A pending placement: the next road piece puts the hero at the marker <see cref="m_TpName"/>. Not saved.</summary>
    public string m_TpName = string.Empty;
    public bool m_IsTp;

    /// <summary>The saved record; callers read and write its fields directly.</summary>
    public ProcedureData Data => m_Data;

    public override void InitDefault()
    {
        m_Data = new ProcedureData
        {
            locationId = 1,
            newStoryCount = 0,
            GuideRecord = (int)GuideType.GetBeeper,
            FlushTime = false,
            id = FirstPieceOfLocationOne(),
            heroPos = Vector3.Zero,
            mapPosZ = 0,
            RespawnCnt = 1,
        };
        m_IsTp = false;
    }

    /// <summary>Piece number 3 of the road of location 1: where a new game starts.</summary>
    static int FirstPieceOfLocationOne()
    {
        var location = Tables?.GetDataTable<DataTable_Location>()?.GetDataRow(1);
        var roads = Tables?.GetDataTable<DataTable_Road>();
        if (location == null || roads == null) return 0;
        foreach (var road in roads)
            if (road.Number == 3 && road.RoadID == location.RoadId) return road.Id;
        return 0;
    }

    static Ashveil.Framework.DataTable.DataTableComponent? Tables => Game.DataTable != null ? Game.DataTable : null;

    public override void SetDataJson(string info)
    {
        var data = SaveJson.Deserialize<ProcedureData>(info) ?? throw new System.Text.Json.JsonException("the procedure record is null");
        data.TransportLocation ??= new List<int>();
        data.StoryPassed ??= new List<int>();
        data.heroPos = new Vector3(data.heroPosX, data.heroPosY, data.heroPosZ);
        m_Data = data;
    }

    public override string GetDataJson()
    {
        m_Data.heroPosX = m_Data.heroPos.X;
        m_Data.heroPosY = m_Data.heroPos.Y;
        m_Data.heroPosZ = m_Data.heroPos.Z;
        return SaveJson.Serialize(m_Data);
    }

    public int GetCurrentID() => m_Data.id;

    public bool HasBeeper() => m_Data.HasBeeper;
    public bool HasPlane() => m_Data.HasPlane;
    public void SetPlane(bool has) => m_Data.HasPlane = has;

    public bool CanTransport(int id) => m_Data.TransportLocation.Contains(id);

    public void SetTransport(int id)
    {
        if (!m_Data.TransportLocation.Contains(id)) m_Data.TransportLocation.Add(id);
    }

    /// <summary>One respawn again; the day clock calls it every morning.</summary>
    public void RessetRespawnCnt() => m_Data.RespawnCnt = 1;
    public void CostRespawnCnt() => m_Data.RespawnCnt--;
    public int GetRespawnCnt() => m_Data.RespawnCnt;

    /// <summary>True while the guide is still to be shown: none of its bits is saved.</summary>
    public bool HasGuide(int id) => (m_Data.GuideRecord & id) == 0;
    public bool HasGuide(GuideType type) => HasGuide((int)type);

    public void SaveGuide(GuideType type) => m_Data.GuideRecord |= (int)type;

    public void SetStoryPassed(int id)
    {
        if (!m_Data.StoryPassed.Contains(id)) m_Data.StoryPassed.Add(id);
    }

    public bool GetStoryPassed(int id) => m_Data.StoryPassed?.Contains(id) ?? false;

    /// <summary>Puts the saved run at the start of a road: the clock runs and the hero arrives at "H1".</summary>
    public void DebugReset(int roadId)
    {
        m_Data.FlushTime = true;
        m_IsTp = true;
        m_TpName = "H1";
        var road = Tables?.GetDataTable<DataTable_Road>()?.GetDataRow(roadId);
        if (road == null)
        {
            Log.Warning("Road {0} is not in the Road table; the saved run keeps its road.", roadId);
        }
        else
        {
            m_Data.id = road.Id;
            var locations = Tables?.GetDataTable<DataTable_Location>();
            if (locations != null)
                foreach (var location in locations)
                    if (location.RoadId == road.RoadID) { m_Data.locationId = location.Id; break; }
        }
        m_Data.heroPos = Vector3.Zero;
        m_Data.mapPosZ = 0;
    }
}
