using System.Globalization;
using System.Text.Json.Serialization;

namespace Ashveil;

/// <summary>The lasting record of one weapon: its rounds and, for weapons that wear out, its durability.</summary>
[Serializable]
public class WeaponItemData : ItemData
{
    /// <summary>Rounds in the clip.</summary>
    [SaveRange(0, 1e4)] public int BulletCount;
    /// <summary>Reserve rounds outside the clip; a melee weapon starts at minus its clip.</summary>
    [SaveRange(-1e4, 1e6)] public int BulletCountAll;
    /// <summary>Durability fraction: 1 new, 0 or less broken.</summary>
    [SaveRange(-100, 1)] public float Endure;

    public WeaponItemData() { }

    public WeaponItemData(int id, int count, int bulletCount, int bulletCountAll) : base(id, count)
    {
        BulletCount = bulletCount;
        BulletCountAll = bulletCountAll;
        Endure = 1f;
    }

    /// <summary>The Weapon row id, from the item's ItemValue; 0 when it does not parse.</summary>
    [JsonIgnore]
    public int WeaponID
        => int.TryParse(Table?.ItemValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : 0;

    [JsonIgnore] public DataTable_Weapon? WeaponTable => DataRows.Get<DataTable_Weapon>(WeaponID);

    /// <summary>The weapon slot 1, 2 or 3 (3: melee weapons that wear out).</summary>
    [JsonIgnore] public int WeaponType => WeaponTable?.WeaponTypeB ?? 0;

    /// <summary>Takes up to num reserve rounds; returns how many were taken.</summary>
    public int ConsumBullet(int num)
    {
        int take = Math.Min(num, BulletCountAll);
        if (take <= 0) return 0;
        BulletCountAll -= take;
        return take;
    }
}
