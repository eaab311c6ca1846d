namespace Ashveil;

/// <summary>What the joystick, the fire button, the search button and the roll check send to a role.</summary>
public enum JoystickType
{
    None = 0,
    MoveStart = 1,
    Move = 2,
    MoveEnd = 3,
    FireDown = 4,
    FireUp = 5,
    FireMove = 6,
    FireEvent_Tick = 7,
    FireEvent_Press = 8,
    FireEvent_PressRelease = 9,
    FireEvent_Charge = 10,
    FireEvent_ChargeRelease = 11,
    Reload = 12,
    Roll = 13,
    SearchUp = 14,
    SearchDown = 15,
    ActiveFakeDeath = 16,
}

/// <summary>The side a role fights for (the Role row's Camp column).</summary>
public enum CampType
{
    None = 0,
    Hero = 1,
    NPC = 2,
    Zombie = 3,
    Element = 4,
    Survivor = 5,
}

public enum PassEventType
{
    EnemyClear = 0,
}

public enum EquipsEvnetState
{
    Undefined = 0,
    EquipsChange = 1,
    Warning = 2,
}
