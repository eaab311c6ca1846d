namespace Ashveil;

/// <summary>The RandomQuest row's QuestType.</summary>
public enum MissionType
{
    SinglePass = 0,
    PassQueue = 1,
    PassGather = 2,
}

/// <summary>One pass of a mission's route.</summary>
[Serializable]
public struct MissionPassData
{
    /// <summary>Pass row id.</summary>
    [SaveRow(typeof(DataTable_Pass))] public int PassID;
    /// <summary>The world-map point where the pass is entered.</summary>
    public int PointID;
    /// <summary>Comma-separated numbers that scale the pass's enemies.</summary>
    public string EnemyParam;

    public MissionPassData(int passId, int pointId, string enemyParam)
    {
        PassID = passId;
        PointID = pointId;
        EnemyParam = enemyParam;
    }
}

/// <summary>A camp mission offered on the world map: a short route of passes.</summary>
[Serializable]
public sealed class MissionData
{
    /// <summary>The mission's index in the list when it was added.</summary>
    public int ID;
    /// <summary>RandomQuest row id.</summary>
    [SaveRow(typeof(DataTable_RandomQuest))] public int QuestID;
    public int SeriesID;
    public MissionType MissionType;
    /// <summary>The series step reached when the mission succeeds.</summary>
    public int SuccN;
    public int FailN;
    /// <summary>The passes still to play; the first is next.</summary>
    public List<MissionPassData> Passes = new();
    /// <summary>The passes of a gather mission played so far.</summary>
    public List<MissionPassData> Passes_bak = new();
}

[Serializable]
public sealed class SeriesData
{
    public int SeriesID;
    /// <summary>The series' current step.</summary>
    public int SeriesN;
}

/// <summary>The series steps of one camp.</summary>
[Serializable]
public sealed class SeriesDatas
{
    public int CampID;
    public List<SeriesData> Datas = new();

    public SeriesData? GetSeriesData(int id)
    {
        foreach (var d in Datas) if (d.SeriesID == id) return d;
        return null;
    }
}

[Serializable]
public sealed class CampSeriesDatas
{
    public List<SeriesDatas> Datas = new();

    public SeriesDatas? GetSeriesDatas(int id)
    {
        foreach (var d in Datas) if (d.CampID == id) return d;
        return null;
    }
}

/// <summary>The mission module's saved record.</summary>
[Serializable]
public sealed class MissionDatas
{
    public CampSeriesDatas CampSeriesData = new();
    public List<MissionData> Datas = new();
}
