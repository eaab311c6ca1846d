namespace Ashveil;

/// <summary>
/// What a level's zombies can drop, as pick-up copies built ahead: at a pass's or road piece's load every
/// template its waves' roles can drop at death (and its own item points) gets copies on its shelf, so a
/// zombie's loot in the fight reuses one instead of building it.
/// </summary>
public static class PickupStock
{
    /// <summary>The most copies built ahead of one template; a long fight past it builds again.</summary>
    public const int MostPerTemplate = 32;

    const int GroupIdMax = 9999;

    static readonly Dictionary<string, int> s_Wanted = new();
    static readonly List<DropEntry> s_Entries = new();

    /// <summary>Stocks the shelves for the waves of a pass and, on a road piece, its item points' drops.</summary>
    public static void ForPass(int passId, IReadOnlyList<int>? extraDrops = null)
    {
        s_Wanted.Clear();
        var pass = DataRows.Get<DataTable_Pass>(passId);
        // As the wave controller reads them: a room-chain pass's ids name room-set groups, a defence pass has
        // its waves from the defence rows.
        if (pass?.TempWaveId != null && pass.PassType != FightGameController.RandomPassType && pass.PassType != FightGameController.DefensePassType)
            foreach (int waveId in pass.TempWaveId) AddWave(waveId);
        if (extraDrops != null)
            foreach (int dropId in extraDrops) AddDrop(dropId, 1);
        foreach (var (template, count) in s_Wanted) PickupPool.Stock(template, Math.Min(MostPerTemplate, count));
    }

    /// <summary>How many copies of each template the pass's stock asks for (read by tests).</summary>
    public static IReadOnlyDictionary<string, int> Wanted => s_Wanted;

    // A missing wave or role is the wave controller's to report: here it stocks nothing.
    static void AddWave(int waveId)
    {
        var wave = DataRows.Get<DataTable_Wave>(waveId);
        if (wave?.EnemyID == null) return;
        for (int i = 0; i < wave.EnemyID.Count; i++)
        {
            int count = wave.EnemyCount != null && i < wave.EnemyCount.Count ? wave.EnemyCount[i] : 1;
            if (count <= 0) continue;
            int id = wave.EnemyID[i];
            if (id > GroupIdMax) AddRole(id, count);
            else
            {
                // A group draws one of its roles each time: any of them may be the one that drops.
                var gathers = Game.DataTable?.GetDataTable<DataTable_Rolegather>();
                if (gathers == null) continue;
                foreach (var g in gathers)
                    if (g.GatherId == id) AddRole(g.RoleId, count);
            }
        }
    }

    static void AddRole(int roleId, int zombies)
    {
        int dropId = DataRows.Get<DataTable_Role>(roleId)?.Dropwhendie ?? 0;
        if (dropId != 0) AddDrop(dropId, zombies);
    }

    static void AddDrop(int dropId, int times)
    {
        var row = DataRows.Get<DataTable_Drop>(dropId);
        if (row == null) return;
        Tools.ParseDropEntries(row.SingleDrop, s_Entries);
        foreach (var e in s_Entries) AddItem(e.ItemId, e.Max, times);
        // A group gives one of its entries; each template is counted at its most, as if it were always picked.
        for (int g = 0; g < row.GroupDrop.Count; g++)
        {
            Tools.ParseDropEntries(row.GroupDrop[g], s_Entries);
            foreach (var e in s_Entries) AddItem(e.ItemId, e.Max, times);
        }
    }

    static void AddItem(int itemId, int most, int times)
    {
        if (itemId <= 0 || most <= 0) return;
        var item = DataRows.Get<DataTable_Item>(itemId);
        if (item == null || string.IsNullOrEmpty(item.PickupItem)) return;
        // Its card's picture loads with the level, not at the first drop.
        PickupIcons.For(item);
        // The drop cuts a count into stacks of at most MaxStack, one pick-up each.
        int maxStack = Math.Max(1, item.MaxStack);
        int stacks = (most + maxStack - 1) / maxStack;
        s_Wanted[item.PickupItem] = s_Wanted.GetValueOrDefault(item.PickupItem) + stacks * times;
    }
}
