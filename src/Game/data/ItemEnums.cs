namespace Ashveil;

/// <summary>The Item row's ItemType. Equipment rows carry 7, which has no member.</summary>
public enum ItemType
{
    Weapon = 1,
    Bullet = 2,
    Consumables = 3,
    Stuff = 4,
}

/// <summary>Where a stack lies.</summary>
public enum ItemState
{
    None = 0,
    InBag = 1,
    InDepository = 2,
}
