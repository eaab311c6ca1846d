/*
 * Values index the machine's state array, which Max sizes, so they must run from 0 without gaps.
 */
namespace Ashveil;

public enum eWeaponMachineType
{
    NoTarget = 0,
    HasTarget = 1,
    Fire = 2,
    Reload = 3,
    Sprint = 4,
    Skill = 5,
    Flash = 6,
    Aim = 7,
    Changing = 8,
    Max = 9,
}
