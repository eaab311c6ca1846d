using Ashveil.Engine;

namespace Ashveil;

/// <summary>The work group of a camp NPC.</summary>
public enum CampGroup { None = 0, Tent = 1, Weapon = 2, WorkShop = 3 }

/// <summary>One camp NPC: its in-camp id, its Role row, its group and four abilities.</summary>
[Serializable]
public sealed class NpcData
{
    [SaveRange(1, 1e6)] public int InCampID;
    [SaveRow(typeof(DataTable_Role)), SaveRange(0, 1e9)] public int RoleID;
    public CampGroup Group;
    /// <summary>Rolled from the Role row as a hero's are, or brought by a rescued teammate.</summary>
    [SaveLength(4), SaveRange(0, HeroData.MaxAbility)] public int[] Ability = new int[4];
}

/// <summary>One equipment-making task: due from <see cref="Finish"/> (game-clock seconds) on.</summary>
[Serializable]
public sealed class TimeTaskData
{
    [SaveRange(0, 1e10)] public long Start;
    [SaveRange(0, 1e10)] public long Finish;
    /// <summary>The Item row of the equipment being made.</summary>
    [SaveRow(typeof(DataTable_Item)), SaveRange(0, 1e9)] public int Item;
}

/// <summary>The saved camp. Fields are written in this order.</summary>
[Serializable]
public sealed class CampData
{
    [SaveRow(typeof(DataTable_Camp)), SaveRange(0, 1e9)] public int CampID;
    /// <summary>The last in-camp id handed out.</summary>
    [SaveRange(0, 1e6)] public int NpcIndex;
    /// <summary>The three first NPCs and every teammate the team brought home.</summary>
    [SaveLength(1000)] public List<NpcData> NpcInCamp = new();
    [SaveRange(1, CampDataModule.WorkShopLevelMax)] public int WorkShopLevel = 1;
    /// <summary>At most one running task an equipment item.</summary>
    [SaveLength(256)] public List<TimeTaskData> TimeTasks = new();
    /// <summary>The SignTower rows built on the tower; a save from before the tower could be built has none.</summary>
    [SaveSince(2), SaveLength(256), SaveRange(1, 1e9)] public List<int> SignTowerParts = new();
    /// <summary>The tower's level: 1, and one more for each SignTower2 row built.</summary>
    [SaveSince(2), SaveRange(1, 1000)] public int SignTowerLevel = 1;
}

/// <summary>
/// The camp's save module: the current camp, the camp NPCs with their groups and abilities, the workshop
/// level, the running equipment-making tasks and the sign tower's level and built parts. Bookkeeping only; the
/// camp screens change it.
/// </summary>
public sealed class CampDataModule : BaseDataModule
{
    public const int WorkShopLevelMax = 5;

    static readonly int[] s_StartingNpcs = { 10021, 10022, 10023 };

    /// <summary>Workshop level → most NPCs the workshop group may hold.</summary>
    public readonly Dictionary<int, int> WorkShopSurvivorMax = new() { [1] = 5, [2] = 8, [3] = 11, [4] = 14, [5] = 17 };

    public CampData Data { get; private set; } = new();

    public override void InitDefault()
    {
        Data = new CampData();
        InitDefaultNPC();
    }

    /// <summary>The three NPCs a new camp starts with, in the tent group.</summary>
    public void InitDefaultNPC()
    {
        foreach (int roleId in s_StartingNpcs) SetNpcInCamp(roleId, GetAbility(roleId));
    }

    public override void SetDataJson(string info)
    {
        var data = SaveJson.Deserialize<CampData>(info) ?? throw new System.Text.Json.JsonException("the camp record is null");
        data.NpcInCamp ??= new List<NpcData>();
        data.TimeTasks ??= new List<TimeTaskData>();
        data.SignTowerParts ??= new List<int>();
        data.NpcInCamp.RemoveAll(n => n == null);
        data.TimeTasks.RemoveAll(t => t == null);
        SaveJson.DropEntries("CampData", "CampData.NpcInCamp", data.NpcInCamp, n => n.RoleID <= 0, n => "RoleID " + Num(n.RoleID), "an NPC is a Role row, an id above 0");
        SaveJson.DropEntries("CampData", "CampData.TimeTasks", data.TimeTasks, t => t.Item <= 0, t => "Item " + Num(t.Item), "a task makes an Item row, an id above 0");
        foreach (var npc in data.NpcInCamp)
            if (npc.Ability == null || npc.Ability.Length < 4)
            {
                if (npc.Ability != null) SaveJson.Fault("Saved CampData: NPC {0}'s Ability has {1} values of 4; the rest are 0.", npc.InCampID, npc.Ability.Length);
                npc.Ability = Pad(npc.Ability);
            }
        Data = data;
    }

    static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static int[] Pad(int[]? ability)
    {
        var full = new int[4];
        if (ability != null) Array.Copy(ability, full, Math.Min(ability.Length, 4));
        return full;
    }

    public override string GetDataJson() => SaveJson.Serialize(Data);

    public void SetCurrentCamp(int campId) => Data.CampID = campId;
    public int GetCurrentCamp() => Data.CampID;

    /// <summary>
    /// Rolls four abilities from the Role row's Ability list of (minimum, maximum) pairs, both ends included.
    /// A missing row or list gives zeros for what it lacks.
    /// </summary>
    public int[] GetAbility(int roleId)
    {
        var result = new int[4];
        var tables = Game.DataTable != null ? Game.DataTable : null;
        var row = tables?.GetDataTable<DataTable_Role>()?.GetDataRow(roleId);
        if (row == null)
        {
            Log.Warning("Role {0} is not in the Role table; its abilities are 0.", roleId);
            return result;
        }
        var pairs = row.Ability;
        if (pairs == null) return result;
        if (pairs.Length < 8) Log.Warning("Role {0} has {1} ability numbers of 8; the missing abilities are 0.", roleId, pairs.Length);
        for (int k = 0; k < 4 && 2 * k + 1 < pairs.Length; k++)
            result[k] = Ashveil.Engine.Core.Random.Range(pairs[2 * k], pairs[2 * k + 1] + 1);
        return result;
    }

    /// <summary>Adds an NPC to the tent group; the record keeps the very array given.</summary>
    public void SetNpcInCamp(int roleId, int[] ability)
    {
        Data.NpcInCamp.Add(new NpcData { InCampID = GenerateInCampID(), RoleID = roleId, Group = CampGroup.Tent, Ability = ability });
    }

    public int GenerateInCampID() => ++Data.NpcIndex;

    /// <summary>The live list; callers change the groups of its records in place.</summary>
    public List<NpcData> GetAllNpcInCamp() => Data.NpcInCamp;

    public List<NpcData> GetNpcDataInGroup(CampGroup group)
    {
        var list = new List<NpcData>();
        foreach (var npc in Data.NpcInCamp)
            if (npc.Group == group) list.Add(npc);
        return list;
    }

    /// <summary>The sum of one ability over the workshop group only.</summary>
    public int GetAbility(AbilityType type)
    {
        int abilityIndex = (int)type;
        if (abilityIndex < 0 || abilityIndex > 3) return 0;
        int sum = 0;
        foreach (var npc in Data.NpcInCamp)
            if (npc.Group == CampGroup.WorkShop) sum += npc.Ability[abilityIndex];
        return sum;
    }

    public int GetWorkShopLevel() => Data.WorkShopLevel;

    public void WorkShopUpgrade()
    {
        if (Data.WorkShopLevel <= WorkShopLevelMax - 1) Data.WorkShopLevel++;
    }

    /// <summary>A saved level outside 1 to 5 counts as the nearest level.</summary>
    public int GetWorkShopSurvivorMax() => WorkShopSurvivorMax[Math.Clamp(Data.WorkShopLevel, 1, WorkShopLevelMax)];

    public bool HasSignTowerPart(int id) => Data.SignTowerParts.Contains(id);

    /// <summary>Marks a SignTower row built; a part is built once.</summary>
    public void AddSignTowerPart(int id)
    {
        if (!Data.SignTowerParts.Contains(id)) Data.SignTowerParts.Add(id);
    }

    public int GetSignTowerLevel() => Math.Max(1, Data.SignTowerLevel);

    public void SignTowerUpgrade() => Data.SignTowerLevel = GetSignTowerLevel() + 1;

    public TimeTaskData AddEquipMakeTask(long start, long finish, int item)
    {
        var task = new TimeTaskData { Start = start, Finish = finish, Item = item };
        Data.TimeTasks.Add(task);
        return task;
    }

    /// <summary>The first task making the item, or null.</summary>
    public TimeTaskData? HasEquipMakeTask(int item)
    {
        foreach (var task in Data.TimeTasks)
            if (task.Item == item) return task;
        return null;
    }

    /// <summary>Removes that very task; a task not in the list changes nothing.</summary>
    public void DelTask(TimeTaskData task)
    {
        for (int i = 0; i < Data.TimeTasks.Count; i++)
            if (ReferenceEquals(Data.TimeTasks[i], task)) { Data.TimeTasks.RemoveAt(i); return; }
    }
}
