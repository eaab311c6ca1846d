namespace Ashveil.Tests.Modules;

/// <summary>Items, weapons and equipment that the module tests add to the shipped tables.</summary>
static class TestRows
{
    public const int Stuff10 = 910001;     // material, MaxStack 10
    public const int OneStack = 910002;      // material, MaxStack 1
    public const int SkillItem = 910003;   // consumable casting skill 3001
    public const int TapItem = 910004;     // consumable used by tapping
    public const int Gun = 910005;         // weapon 8001, slot 1, MaxStack 1
    public const int Blade = 910006;       // weapon 8002, slot 3, MaxStack 5
    public const int NoStack = 910007;     // material, MaxStack 0
    public const int Stuff20 = 910008;     // material, MaxStack 20
    public const int Filler = 501005;      // shipped material, MaxStack 99
    public const int Bullets = 402001;     // shipped bullet item

    static string Item(int id, int type, int type2, int maxStack, int sort, string value = "")
        => ModuleWorld.Row("Item", ("Id", id.ToString()), ("ItemName", "5010011"), ("ItemType", type.ToString()), ("ItemType2", type2.ToString()),
            ("MaxStack", maxStack.ToString()), ("SortInfo", sort.ToString()), ("ItemValue", value), ("PickupItem", "Pickup_" + id));

    public static readonly string[] Items =
    {
        Item(Stuff10, 4, 0, 10, 5),
        Item(OneStack, 4, 0, 1, 6),
        Item(SkillItem, 3, 2, 5, 7, "3001"),
        Item(TapItem, 3, 1, 5, 8, "20"),
        Item(Gun, 1, 0, 1, 9, "8001"),
        Item(Blade, 1, 0, 5, 10, "8002"),
        Item(NoStack, 4, 0, 0, 11),
        Item(Stuff20, 4, 0, 20, 12),
    };

    public static readonly string[] Weapons =
    {
        ModuleWorld.Row("Weapon", ("Id", "8001"), ("Type", "1"), ("WeaponTypeB", "1"), ("TotalBullet", "120"), ("InitialBullet", "60"), ("ClipBullet", "30")),
        ModuleWorld.Row("Weapon", ("Id", "8002"), ("Type", "2"), ("WeaponTypeB", "3"), ("TotalBullet", "0"), ("InitialBullet", "10"), ("ClipBullet", "1")),
    };

    public static (string, string[])[] ItemTables => new[] { ("Item", Items), ("Weapon", Weapons) };
}
