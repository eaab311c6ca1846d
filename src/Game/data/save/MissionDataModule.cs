using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The camp missions of the world map, each a route of passes built from a RandomQuest row, and the current step
/// of every mission series.
/// </summary>
public sealed class MissionDataModule : BaseDataModule
{
    public const int CampId = 1;
    /// <summary>Series above this id are offered whenever their row qualifies, outside the day's count.</summary>
    public const int SpecialSeriesAbove = 9999;

    public MissionDatas m_MissionDatas = new();
    public CampSeriesDatas m_CampSeriesDatas = new();

    /// <summary>The mission the player is playing (not saved).</summary>
    public MissionData? CurrentMission { get; set; }
    /// <summary>The enemy parameters of the pass being played (not saved).</summary>
    public string CurrentMissionEnemyParam { get; set; } = string.Empty;

    public MissionDatas Missions => m_MissionDatas;

    public override void InitDefault() => ClearMission();

    public void ClearMission()
    {
        m_MissionDatas = new MissionDatas { CampSeriesData = new CampSeriesDatas(), Datas = new List<MissionData>() };
        m_CampSeriesDatas = m_MissionDatas.CampSeriesData;
    }

    public override void SetDataJson(string json)
    {
        var data = SaveJson.Deserialize<MissionDatas>(json);
        data.CampSeriesData ??= new CampSeriesDatas();
        data.CampSeriesData.Datas ??= new();
        data.CampSeriesData.Datas.RemoveAll(d => d == null);
        SaveJson.DropEntries("MissionData", "CampSeriesDatas.Datas", data.CampSeriesData.Datas, c => c.CampID <= 0, c => "CampID " + Num(c.CampID), "a camp id is above 0");
        foreach (var camp in data.CampSeriesData.Datas)
        {
            camp.Datas ??= new();
            camp.Datas.RemoveAll(d => d == null);
            SaveJson.DropEntries("MissionData", "SeriesDatas.Datas", camp.Datas, s => s.SeriesID <= 0, s => "SeriesID " + Num(s.SeriesID), "a series id is above 0");
        }
        data.Datas ??= new();
        data.Datas.RemoveAll(d => d == null);
        SaveJson.DropEntries("MissionData", "MissionDatas.Datas", data.Datas, m => m.QuestID <= 0, m => "QuestID " + Num(m.QuestID), "a mission is a RandomQuest row, an id above 0");
        foreach (var m in data.Datas)
        {
            m.Passes ??= new();
            m.Passes_bak ??= new();
            SaveJson.DropEntries("MissionData", "MissionData.Passes", m.Passes, p => p.PassID <= 0, p => "PassID " + Num(p.PassID), "a pass is a Pass row, an id above 0");
            SaveJson.DropEntries("MissionData", "MissionData.Passes_bak", m.Passes_bak, p => p.PassID <= 0, p => "PassID " + Num(p.PassID), "a pass is a Pass row, an id above 0");
            NoNullParams(m.Passes);
            NoNullParams(m.Passes_bak);
        }
        m_MissionDatas = data;
        m_CampSeriesDatas = data.CampSeriesData;
    }

    public override string GetDataJson() => SaveJson.Serialize(m_MissionDatas);

    /// <summary>A pass without enemy parameters (a text refused as too long, or none written) scales nothing.</summary>
    static void NoNullParams(List<MissionPassData> passes)
    {
        for (int i = 0; i < passes.Count; i++)
            if (passes[i].EnemyParam == null) passes[i] = new MissionPassData(passes[i].PassID, passes[i].PointID, string.Empty);
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- generation ----

    /// <summary>Replaces the offered missions with those of camp 1 for the current day.</summary>
    public void GenerateMissions()
    {
        m_MissionDatas.Datas.Clear();
        var rows = CheckRate(CheckCondition(GetAvailableData(CampId)));

        var candidates = new List<DataTable_RandomQuest>();
        foreach (var row in rows)
        {
            if (row.SeriesID > SpecialSeriesAbove) GenerateMission(row);
            else candidates.Add(row);
        }

        long day = Tools.CurrentDay;
        var dayRow = day >= int.MinValue && day <= int.MaxValue ? DataRows.Get<DataTable_Day>((int)day) : null;
        int offered = 0;
        if (dayRow != null) offered = dayRow.QuestNUM;
        else Log.Warning("No Day row for day {0}; no regular mission is offered.", day);
        while (candidates.Count > Math.Max(0, offered)) candidates.RemoveAt(Ashveil.Engine.Core.Random.Range(0, candidates.Count));
        foreach (var row in candidates) GenerateMission(row);
    }

    /// <summary>The camp's rows that are the current step of their series (step 1 for a series not begun).</summary>
    public List<DataTable_RandomQuest> GetAvailableData(int campid)
    {
        var result = new List<DataTable_RandomQuest>();
        var table = DataRows.Table<DataTable_RandomQuest>();
        if (table == null) return result;
        var camp = m_CampSeriesDatas.GetSeriesDatas(campid);
        foreach (var row in table)
        {
            if (row.CampID != campid) continue;
            var series = camp?.GetSeriesData(row.SeriesID);
            int step = series?.SeriesN ?? 1;
            if (row.SeriesN == step) result.Add(row);
        }
        return result;
    }

    /// <summary>The rows whose day conditions hold on the current day.</summary>
    public List<DataTable_RandomQuest> CheckCondition(List<DataTable_RandomQuest> rows)
    {
        var result = new List<DataTable_RandomQuest>(rows.Count);
        long day = Tools.CurrentDay;
        foreach (var row in rows)
            if (ConditionHolds(row.Condition, day)) result.Add(row);
        return result;
    }

    /// <summary>
    /// A condition text is groups joined by "|", each conditions joined by "&amp;", each {kind,operator,value}.
    /// Every group must hold (the "|" does not offer alternatives). Only kind 1, the day number, is known.
    /// </summary>
    public static bool ConditionHolds(string? condition, long day)
    {
        if (string.IsNullOrWhiteSpace(condition)) return true;
        foreach (var group in condition.Split('|'))
            foreach (var part in group.Split('&'))
            {
                var values = part.Replace("{", string.Empty).Replace("}", string.Empty).Split(',');
                if (values.Length != 3
                    || !TryInt(values[0], out int kind) || !TryInt(values[1], out int op) || !TryInt(values[2], out int value))
                {
                    Log.Warning("Bad mission condition '{0}' in '{1}'.", part, condition);
                    return false;
                }
                if (kind != 1) return false;
                bool holds = op switch
                {
                    0 => day == value,
                    1 => day > value,
                    2 => day < value,
                    3 => day >= value,
                    4 => day <= value,
                    _ => false,
                };
                if (!holds) return false;
            }
        return true;
    }

    /// <summary>Each row stays when its Rate is at least a draw from 0 to 100, both included.</summary>
    public List<DataTable_RandomQuest> CheckRate(List<DataTable_RandomQuest> rows)
    {
        var result = new List<DataTable_RandomQuest>(rows.Count);
        foreach (var row in rows)
        {
            int r = Ashveil.Engine.Core.Random.Range(0, 101);
            if (row.Rate >= r) result.Add(row);
        }
        return result;
    }

    /// <summary>Builds a mission from a row and adds it; false when its pass chain names a missing pass.</summary>
    public bool GenerateMission(DataTable_RandomQuest row)
    {
        var entries = ParsePasses(row.Passes);
        if (entries.Count == 0)
        {
            Log.Warning("RandomQuest {0} lists no passes; no mission is made.", row.Id);
            return false;
        }
        int chosen = ChoosePass(entries, Ashveil.Engine.Core.Random.Range(0, 101));

        var points = ParseIntList(row.Location);
        int point = points.Count > 0 ? points[Ashveil.Engine.Core.Random.Range(0, points.Count)] : 0;
        string enemyParam = row.EnemyParam ?? string.Empty;

        var mission = new MissionData
        {
            QuestID = row.Id,
            SeriesID = row.SeriesID,
            MissionType = (MissionType)row.QuestType,
            SuccN = row.SuccN,
            FailN = row.FailN,
        };
        mission.Passes.Add(new MissionPassData(chosen, point, enemyParam));

        var seen = new HashSet<int> { chosen };
        int current = chosen;
        while (true)
        {
            var pass = DataRows.Get<DataTable_Pass>(current);
            if (pass == null)
            {
                Log.Error("Pass 表中没有 : " + current.ToString(CultureInfo.InvariantCulture));
                return false;
            }
            int next = pass.NextPass;
            if (next <= 0) break;
            if (!seen.Add(next))
            {
                // A chain that comes back on itself would never end; the route stops before the repeat.
                Log.Warning("Pass {0} leads back to pass {1}; the route of RandomQuest {2} ends there.", current, next, row.Id);
                break;
            }
            mission.Passes.Add(new MissionPassData(next, point, enemyParam));
            current = next;
        }

        mission.ID = m_MissionDatas.Datas.Count;
        m_MissionDatas.Datas.Add(mission);
        return true;
    }

    /// <summary>The last entry whose threshold lies between the draw and 100, or the first entry when none does.</summary>
    public static int ChoosePass(List<(int PassId, int Threshold)> entries, int r)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Threshold >= r && entries[i].Threshold <= 100) return entries[i].PassId;
        return entries[0].PassId;
    }

    // ---- progress ----

    /// <summary>
    /// Called when a mission pass ends: takes the pass off the route and reports whether the route is done. A
    /// finished mission moves its series on; a gather mission turns round and plays its route back.
    /// </summary>
    public bool CheckMission(MissionData mission, bool passSuccess)
    {
        if (mission == null) return false;
        MissionData? entry = null;
        foreach (var m in m_MissionDatas.Datas) if (m.ID == mission.ID) { entry = m; break; }
        if (entry == null) return false;

        var row = DataRows.Get<DataTable_RandomQuest>(entry.QuestID);
        bool gather = (row?.QuestType ?? (int)entry.MissionType) == (int)MissionType.PassGather;
        if (entry.Passes.Count > 0)
        {
            if (gather) entry.Passes_bak.Add(entry.Passes[0]);
            entry.Passes.RemoveAt(0);
        }
        if (entry.Passes.Count > 0) return false;

        if (!gather)
        {
            m_MissionDatas.Datas.Remove(entry);
            SetSeriesN(entry.SeriesID, entry.SuccN);
            return true;
        }
        for (int i = entry.Passes_bak.Count - 1; i >= 0; i--) entry.Passes.Add(entry.Passes_bak[i]);
        // The route is back in Passes; keeping the played copy would double it on every trip.
        entry.Passes_bak.Clear();
        return true;
    }

    public void SetSeriesN(int id, int n)
    {
        var camp = m_CampSeriesDatas.GetSeriesDatas(CampId);
        if (camp == null)
        {
            camp = new SeriesDatas { CampID = CampId };
            m_CampSeriesDatas.Datas.Add(camp);
        }
        var series = camp.GetSeriesData(id);
        if (series == null)
        {
            series = new SeriesData();
            camp.Datas.Add(series);
        }
        series.SeriesID = id;
        series.SeriesN = n;
    }

    public SeriesDatas? GetSeriesDatas(int camp) => m_CampSeriesDatas.GetSeriesDatas(camp);

    // ---- list texts ----

    /// <summary>"pass,threshold;pass,threshold"; a damaged entry is logged and left out.</summary>
    public static List<(int PassId, int Threshold)> ParsePasses(string? text)
    {
        var result = new List<(int, int)>();
        if (string.IsNullOrWhiteSpace(text)) return result;
        foreach (var entry in text.Split(';'))
        {
            if (string.IsNullOrWhiteSpace(entry)) continue;
            var parts = entry.Split(',');
            if (parts.Length == 2 && TryInt(parts[0], out int pass) && TryInt(parts[1], out int threshold)) result.Add((pass, threshold));
            else Log.Warning("Bad pass entry '{0}' in '{1}'.", entry, text);
        }
        return result;
    }

    /// <summary>"1,2,3"; a damaged number is logged and left out.</summary>
    public static List<int> ParseIntList(string? text)
    {
        var result = new List<int>();
        if (string.IsNullOrWhiteSpace(text)) return result;
        foreach (var part in text.Split(','))
        {
            if (TryInt(part, out int v)) result.Add(v);
            else if (!string.IsNullOrWhiteSpace(part)) Log.Warning("Bad number '{0}' in '{1}'.", part, text);
        }
        return result;
    }

    static bool TryInt(string s, out int v) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
}
