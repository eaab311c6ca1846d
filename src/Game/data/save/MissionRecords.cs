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
    [SaveRow(typeof(DataTable_Pass)), SaveRange(0, 1e9)] public int PassID;
    /// <summary>The world-map point where the pass is entered.</summary>
    [SaveRange(0, 1e9)] public int PointID;
    /// <summary>Comma-separated numbers that scale the pass's enemies, as the RandomQuest row gives them.</summary>
    [SaveLength(64)] public string EnemyParam;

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
    [SaveRange(0, 1e4)] public int ID;
    /// <summary>RandomQuest row id.</summary>
    [SaveRow(typeof(DataTable_RandomQuest)), SaveRange(0, 1e9)] public int QuestID;
    [SaveRange(0, 1e9)] public int SeriesID;
    public MissionType MissionType;
    /// <summary>The series step reached when the mission succeeds.</summary>
    [SaveRange(0, 1e4)] public int SuccN;
    [SaveRange(0, 1e4)] public int FailN;
    /// <summary>The passes still to play, the first next: one pass and those its chain leads on to.</summary>
    [SaveLength(MaxPasses)] public List<MissionPassData> Passes = new();
    /// <summary>The passes of a gather mission played so far; emptied once the route turns back.</summary>
    [SaveLength(MaxPasses)] public List<MissionPassData> Passes_bak = new();

    /// <summary>The longest route a mission holds.</summary>
    public const int MaxPasses = 16;
}

[Serializable]
public sealed class SeriesData
{
    [SaveRange(0, 1e9)] public int SeriesID;
    /// <summary>The series' current step.</summary>
    [SaveRange(0, 1e4)] public int SeriesN;
}

/// <summary>The series steps of one camp.</summary>
[Serializable]
public sealed class SeriesDatas
{
    [SaveRange(0, 1e9)] public int CampID;
    /// <summary>One entry per series.</summary>
    [SaveLength(64)] public List<SeriesData> Datas = new();

    public SeriesData? GetSeriesData(int id)
    {
        foreach (var d in Datas) if (d.SeriesID == id) return d;
        return null;
    }
}

[Serializable]
public sealed class CampSeriesDatas
{
    /// <summary>One entry per camp.</summary>
    [SaveLength(16)] public List<SeriesDatas> Datas = new();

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
    /// <summary>The missions offered, at most one a RandomQuest row.</summary>
    [SaveLength(64)] public List<MissionData> Datas = new();
}
