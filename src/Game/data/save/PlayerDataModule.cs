/*
 * Keeps the player's team and worn gear in one HerosData record, which InitDefault builds,
 * SetDataJson replaces from a save and GetDataJson writes out. Heroes enter through GainHero,
 * which rolls health, weapons, abilities and name from the Role row, and leave through SetHeroHP
 * at 0 health or ClearSurvivorData. Gear goes through GainEquip and DelEquip, which fire a change
 * event, and the stat getters add up the worn pieces on each call. Table rows must be loaded
 * before heroes or gear are added, because a missing row only logs an error and adds nothing.
 */
using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The hero team with its weapons, abilities and names, the equipment it wears, the steps of the drop-condition
/// and night-difficulty groups, and a few progress counters.
/// </summary>
public sealed class PlayerDataModule : BaseDataModule
{
    public const int MainHeroId = 999;

    /// <summary>
    /// InitDefault and SetDataJson put a new object here, so a reference kept across a load points
    /// at the old team.
    /// </summary>
    public HerosData heros = new();
    /// <summary>
    /// Reused by ExpendEquipEndure to avoid a new list on each hit; it holds pieces only while that
    /// method runs.
    /// </summary>
    readonly List<EquipData> m_WearScratch = new();

    public InventoryDataModule? _inventoryData => Game.DataModule?.GetDataModule<InventoryDataModule>();

    // ---- save ----

    public override void InitDefault()
    {
        heros = new HerosData();
        // GainHero adds to the current record, so the new HerosData must already be in place.
        GainHero(MainHeroId, false);
        heros.CtrlHero = MainHeroId;
        heros.DieCount = heros.TeammateCount = heros.WeaponCount = heros.BandageCount = heros.CastCount = 0;
        heros.MaxDistance = 100f;
    }

    /// <summary>
    /// Works on a local record and assigns it to heros only after the repairs, so a parse that
    /// throws leaves the current team as it was.
    /// </summary>
    public override void SetDataJson(string json)
    {
        var data = SaveJson.Deserialize<HerosData>(json);
        data.Datas ??= new();
        // Null entries go first because the checks below read a field of each entry.
        data.Datas.RemoveAll(h => h == null);
        data.EquipDatas ??= new();
        data.EquipDatas.RemoveAll(e => e == null);
        data.DropCons ??= new();
        data.DiffDatas ??= new();
        SaveJson.DropEntries("PlayerData", "HerosData.Datas", data.Datas, h => h.Id <= 0, h => "Id " + Num(h.Id), "a hero is a Role row, an id above 0");
        SaveJson.DropEntries("PlayerData", "HerosData.EquipDatas", data.EquipDatas, e => e.EquipID <= 0, e => "EquipID " + Num(e.EquipID), "a piece is an Equip row, an id above 0");
        SaveJson.DropEntries("PlayerData", "HerosData.DropCons", data.DropCons, d => d.DropCon <= 0, d => "DropCon " + Num(d.DropCon), "a group id is above 0");
        SaveJson.DropEntries("PlayerData", "HerosData.DiffDatas", data.DiffDatas, d => d.DiffId <= 0, d => "DiffId " + Num(d.DiffId), "a group id is above 0");
        foreach (var hero in data.Datas)
        {
            hero.Buffs ??= new();
            // Code here fills abilities by index 0 to 3, so a short array is padded: a saved {5,
            // 7} becomes {5, 7, 0, 0}. A longer array is kept whole.
            if (hero.Ability == null || hero.Ability.Length < 4)
            {
                var ability = new int[4];
                if (hero.Ability != null)
                {
                    SaveJson.Fault("Saved HerosData: hero {0}'s Ability has {1} values of 4; the rest are 0.", hero.Id, hero.Ability.Length);
                    Array.Copy(hero.Ability, ability, hero.Ability.Length);
                }
                hero.Ability = ability;
            }
            EmptyPlaceholderSlots(hero);
        }
        // Must come before the empty-team check, since GainHero adds the hero to heros and not to
        // the local record.
        heros = data;
        if (data.Datas.Count == 0)
        {
            // Play never leaves the team without its controlled hero; one is given back as a new game has it.
            SaveJson.Fault("Saved PlayerData field HerosData.Datas holds no hero; the main hero {0} joins as in a new game.", MainHeroId);
            GainHero(MainHeroId, false);
        }
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Empty weapon slots are written as records of item 0, the form older saves use.</summary>
    public override string GetDataJson()
    {
        // The placeholders go into the live heroes, so they are taken out again right after
        // serializing; the rest of the game sees an empty slot as null.
        foreach (var hero in heros.Datas)
        {
            hero.Weapon1 ??= new WeaponItemData(0, 0, 0, 0);
            hero.Weapon2 ??= new WeaponItemData(0, 0, 0, 0);
            hero.Weapon3 ??= new WeaponItemData(0, 0, 0, 0);
        }
        string json = SaveJson.Serialize(heros);
        foreach (var hero in heros.Datas) EmptyPlaceholderSlots(hero);
        return json;
    }

    /// <summary>
    /// The reverse of the filling in GetDataJson, also run on load, so that a null check is enough
    /// to tell whether a slot is empty.
    /// </summary>
    static void EmptyPlaceholderSlots(HeroData hero)
    {
        if (hero.Weapon1 != null && hero.Weapon1.ItemID == 0) hero.Weapon1 = null;
        if (hero.Weapon2 != null && hero.Weapon2.ItemID == 0) hero.Weapon2 = null;
        if (hero.Weapon3 != null && hero.Weapon3.ItemID == 0) hero.Weapon3 = null;
    }

    // ---- heroes ----

    public void GainRole(int id)
    {
        if (DataRows.Get<DataTable_Role>(id) == null)
        {
            Log.Error("no such id = {0}, in DataTable_Role", id);
            return;
        }
        GainHero(id, true);
    }

    /// <summary>
    /// Adds a hero without checking whether the id is already in the team. The notice flag only
    /// controls the message to the player; the HUD is told in both cases.
    /// </summary>
    public void GainHero(int id, bool notice)
    {
        var row = DataRows.Get<DataTable_Role>(id);
        if (row == null)
        {
            Log.Error("no such id = {0}, in DataTable_Role", id);
            return;
        }
        var hero = new HeroData { Id = row.Id };
        hero.MaxHp = hero.CurHp = RollMaxHp(row, 1f);
        FillWeapons(hero, row);
        FillAbilities(hero, row);
        hero.NameID = PickNameId(row);
        heros.Datas.Add(hero);

        if (notice)
        {
            // During a fight the news is a passing toast; outside one it is a dialog to confirm.
            if (GameServices.Fight.IsRun == true)
                GameServices.Toasts.Notice(Format(Tools.GetText(2001), hero.Name));
            else
                Tools.ShowConfirm(Format(Tools.GetText(2002), hero.Name), (int)ConfirmFormType.Yes, null, null);
        }
        GameServices.Hud.Send(this, Tools.HudGetTeamMate);
        GameServices.Hud.Send(this, Tools.HudChangeTeamMate);
    }

    /// <summary>
    /// A maximum rolled between HpMin and HpMax times Hp in steps of 0.1 (HpMax itself only when both are equal),
    /// the same roll the role makes when it is shown.
    /// </summary>
    public static int RollMaxHp(DataTable_Role row, float multiplier)
    {
        // The upper bound is exclusive. With HpMin 1, HpMax 1.5 and Hp 100 the roll is 10 to 14,
        // giving 100 to 140 at multiplier 1. Decimals of HpMin and HpMax past the first are cut
        // off by the casts.
        int r = Ashveil.Engine.Core.Random.Range((int)(row.HpMin * 10f), (int)(row.HpMax * 10f));
        return (int)(r * row.Hp * 0.1f * multiplier);
    }

    static void FillWeapons(HeroData hero, DataTable_Role row)
    {
        var pairs = row.WeaponId;
        if (pairs == null || pairs.Length == 0) return;
        // WeaponId is a flat list of item id and bullet count, taken two at a time. A pair that
        // can't be resolved is logged and skipped, and the later pairs still count.
        for (int i = 0; i < pairs.Length; i += 2)
        {
            int itemId = pairs[i];
            var item = DataRows.Get<DataTable_Item>(itemId);
            int weaponId = 0;
            // The Item row carries its Weapon row id as text in ItemValue, so the path is item,
            // parsed id, then weapon.
            if (item == null || !int.TryParse(item.ItemValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out weaponId))
            {
                Log.Warning("Role {0} names weapon item {1}, which has no Item row with a weapon id.", row.Id, itemId);
                continue;
            }
            var weapon = DataRows.Get<DataTable_Weapon>(weaponId);
            if (weapon == null)
            {
                Log.Warning("Role {0} names weapon item {1}, whose Weapon row {2} does not exist.", row.Id, itemId, weaponId);
                continue;
            }
            // This type ignores the pair's bullet count; its last two values always add up to 0.
            if (weapon.WeaponTypeB == 3)
            {
                hero.Weapon3 = new WeaponItemData(itemId, 1, weapon.ClipBullet, -weapon.ClipBullet);
                continue;
            }
            // An item at the end of the list without a count gets TotalBullet, and a larger count
            // is capped to it. With a count of 50, ClipBullet 30 and TotalBullet 120, the record
            // gets 30 and 20.
            int bullets = i + 1 < pairs.Length ? pairs[i + 1] : weapon.TotalBullet;
            bullets = Math.Min(bullets, weapon.TotalBullet);
            var data = new WeaponItemData(itemId, 1, weapon.ClipBullet, bullets - weapon.ClipBullet);
            // The weapon type picks the slot, so a later pair of the same type replaces an earlier
            // one.
            if (weapon.WeaponTypeB == 1) hero.Weapon1 = data;
            else if (weapon.WeaponTypeB == 2) hero.Weapon2 = data;
        }
        // The hero starts with the first filled slot in the order 1, 2, 3; with none filled,
        // CurWeaponItemID is left alone.
        var first = hero.Weapon1 ?? hero.Weapon2 ?? hero.Weapon3;
        if (first != null) hero.CurWeaponItemID = first.ItemID;
    }

    /// <summary>Each ability drawn from its (min, max) pair, both included; a missing pair gives 0.</summary>
    static void FillAbilities(HeroData hero, DataTable_Role row)
    {
        var values = row.Ability;
        if (values == null || values.Length == 0) return;
        for (int k = 0; k < 4; k++)
        {
            int lo = 2 * k, hi = 2 * k + 1;
            if (lo >= values.Length) { hero.Ability[k] = 0; continue; }
            int min = values[lo];
            // A minimum without a partner is used as a fixed value: {3, 7, 5} gives 3 to 7, then
            // 5, then 0 and 0.
            int max = hi < values.Length ? values[hi] : min;
            // The 1 is added because Range leaves out its upper bound.
            hero.Ability[k] = Ashveil.Engine.Core.Random.Range(min, max + 1);
        }
    }

    /// <summary>The row's name, or for a row whose NameID is 1 the name of a random Rolename row.</summary>
    static int PickNameId(DataTable_Role row)
    {
        // A NameID of 1 is a marker for a random name, not a name to show, unless the Rolename
        // table is empty.
        if (row.NameID != 1) return row.NameID;
        var names = DataRows.Table<DataTable_Rolename>();
        if (names == null || names.Count == 0)
        {
            Log.Warning("Role {0} asks for a random name but the Rolename table has no rows.", row.Id);
            return row.NameID;
        }
        return names.GetAllDataRows()[Ashveil.Engine.Core.Random.Range(0, names.Count)].NameID;
    }

    /// <summary>
    /// True for a team member other than the one being controlled.
    /// </summary>
    public bool HeroCanUse(int id)
    {
        if (id == heros.CtrlHero) return false;
        foreach (var h in heros.Datas) if (h.Id == id) return true;
        return false;
    }

    public void SetHeroHP(int id, int hp)
    {
        foreach (var h in heros.Datas) if (h.Id == id) h.CurHp = hp;
        // Only a value of exactly 0 takes a hero out of the team; any other value is just stored.
        if (hp != 0) return;
        int last = LastIndexOfHero(id);
        if (last < 0) return;
        // The controlled hero stays in the list at 0 health, so lookups by its id still find it.
        if (heros.Datas[last].Id != heros.CtrlHero) heros.Datas.RemoveAt(last);
        GameServices.Hud.Send(this, Tools.HudChangeTeamMate);
    }

    /// <summary>
    /// Gives 0 for a hero who is not in the team as well as for a dead one.
    /// </summary>
    public int GetHeroHp(int id) => GetHeroData(id)?.CurHp ?? 0;

    public HeroData? GetHeroData(int id)
    {
        int i = LastIndexOfHero(id);
        return i >= 0 ? heros.Datas[i] : null;
    }

    /// <summary>
    /// Searches from the end, so if an id occurs more than once the hero added last is the one
    /// found.
    /// </summary>
    int LastIndexOfHero(int id)
    {
        for (int i = heros.Datas.Count - 1; i >= 0; i--) if (heros.Datas[i].Id == id) return i;
        return -1;
    }

    public WeaponItemData? GetWeaponData(int id) => GetHeroData(id)?.GetCurWeapon();

    public List<int> GetHasHeroIDs()
    {
        var ids = new List<int>(heros.Datas.Count);
        foreach (var h in heros.Datas) ids.Add(h.Id);
        return ids;
    }

    /// <summary>Living members of the hero team, the main hero included.</summary>
    public int GetTeammateCount()
    {
        int n = 0;
        foreach (var h in heros.Datas) if (h.CurHp > 0) n++;
        return n;
    }

    /// <summary>
    /// The list is new but the heroes in it are the live ones, so changes to them reach the save.
    /// </summary>
    public List<HeroData> GetAllSurvivorData()
    {
        var list = new List<HeroData>();
        foreach (var h in heros.Datas) if (h.Id != MainHeroId) list.Add(h);
        return list;
    }

    public void ClearSurvivorData() => heros.Datas.RemoveAll(h => h.Id != MainHeroId);

    // ---- equipment ----

    public void GainEquip(int id) => GainEquip(EquipData.CreateNew(id));

    /// <summary>Wears the piece; a piece already worn on the same body slot comes off.</summary>
    public void GainEquip(EquipData equip)
    {
        if (equip == null) return;
        var row = equip.Table;
        if (row == null)
        {
            Log.Error("Equipment {0} has no row in DataTable_Equip; it is not worn.", equip.EquipID);
            return;
        }
        if (PosHasEquip(row.Pos) != null)
        {
            // The new piece takes the first slot of that body part; any further piece there (a damaged save) comes off
            // too, so the same piece is never worn twice.
            bool placed = false;
            for (int i = 0; i < heros.EquipDatas.Count; i++)
            {
                // A worn piece without an Equip row has no position and never matches. Wearing D
                // on slot 1 over A on 1, B on 2 and C on 1 leaves D, B.
                if (heros.EquipDatas[i].Table?.Pos != row.Pos) continue;
                if (!placed) { heros.EquipDatas[i] = equip; placed = true; }
                else heros.EquipDatas.RemoveAt(i--);
            }
        }
        else heros.EquipDatas.Add(equip);
        GameEvents.Fire(this, EquipsChangeEvent.Create(EquipsEvnetState.EquipsChange));
    }

    public EquipData? PosHasEquip(int pos)
    {
        for (int i = heros.EquipDatas.Count - 1; i >= 0; i--)
            if (heros.EquipDatas[i].Table?.Pos == pos) return heros.EquipDatas[i];
        return null;
    }

    /// <summary>
    /// Takes off one piece at most and fires the event only if something was removed.
    /// </summary>
    public void DelEquip(int id)
    {
        for (int i = heros.EquipDatas.Count - 1; i >= 0; i--)
        {
            if (heros.EquipDatas[i].EquipID != id) continue;
            heros.EquipDatas.RemoveAt(i);
            GameEvents.Fire(this, EquipsChangeEvent.Create(EquipsEvnetState.EquipsChange));
            return;
        }
    }

    /// <summary>One hit of the main hero wears up to two random worn pieces; a broken piece comes off.</summary>
    public void ExpendEquipEndure(float damage, float maxHP)
    {
        if (heros.EquipDatas.Count == 0) return;
        m_WearScratch.Clear();
        // Drawing from a copy keeps the two picks distinct and lets DelEquip change the worn list
        // during the loop.
        m_WearScratch.AddRange(heros.EquipDatas);
        for (int n = 0; n < 2 && m_WearScratch.Count > 0; n++)
        {
            int i = Ashveil.Engine.Core.Random.Range(0, m_WearScratch.Count);
            var piece = m_WearScratch[i];
            m_WearScratch.RemoveAt(i);
            // A true result means the piece held, so only a false one leads to the toast and
            // removal.
            if (piece.ExpendEndure(damage, maxHP)) continue;
            var item = piece.ItemTable;
            GameServices.Toasts.Notice(Format(Tools.GetText(2003), item != null ? Tools.GetText(item.ItemName) : string.Empty));
            DelEquip(piece.EquipID);
        }
        m_WearScratch.Clear();
    }

    public void FixEquip(int id, float value) { }

    public int GetEquipAtk()
    {
        int n = 0;
        foreach (var e in heros.EquipDatas) n += e.Table?.Atk ?? 0;
        return n;
    }

    public int GetEquipDefense()
    {
        int n = 0;
        foreach (var e in heros.EquipDatas) n += e.Table?.Defense ?? 0;
        return n;
    }

    public int GetEquipHp()
    {
        int n = 0;
        foreach (var e in heros.EquipDatas) n += e.Table?.HP ?? 0;
        return n;
    }

    /// <summary>
    /// Pieces without a buff are left out; a buff carried by two pieces is listed twice.
    /// </summary>
    public List<int> GetEquipBuff()
    {
        var buffs = new List<int>();
        foreach (var e in heros.EquipDatas)
        {
            int buff = e.Table?.Buff ?? 0;
            if (buff > 0) buffs.Add(buff);
        }
        return buffs;
    }

    // ---- group steps ----

    public int GetDropConN(int dropCon)
    {
        foreach (var d in heros.DropCons) if (d.DropCon == dropCon) return d.N;
        return 1;
    }

    /// <summary>
    /// Replaces the group's entry in place or adds one, which keeps a single entry per group;
    /// GetDropConN returns the first match.
    /// </summary>
    public void SetDropConN(int dropCon, int n)
    {
        for (int i = 0; i < heros.DropCons.Count; i++)
            if (heros.DropCons[i].DropCon == dropCon) { heros.DropCons[i] = new DropConData(dropCon, n); return; }
        heros.DropCons.Add(new DropConData(dropCon, n));
    }

    /// <summary>
    /// Starts at 1 for an unknown group, like the drop-condition steps.
    /// </summary>
    public int GetDiff(int diffid)
    {
        foreach (var d in heros.DiffDatas) if (d.DiffId == diffid) return d.Diff;
        return 1;
    }

    public void SetDiff(int diffid, int diff)
    {
        for (int i = 0; i < heros.DiffDatas.Count; i++)
            if (heros.DiffDatas[i].DiffId == diffid) { heros.DiffDatas[i] = new DiffData(diffid, diff); return; }
        heros.DiffDatas.Add(new DiffData(diffid, diff));
    }

    internal static string Format(string text, string arg)
    {
        // Text with broken braces or a placeholder such as {1}, for which there is no argument, is
        // shown unformatted instead of stopping the caller.
        try { return string.Format(CultureInfo.InvariantCulture, text, arg); }
        catch (FormatException) { return text; }
    }
}
