namespace Ashveil;

/// <summary>The slots of a zombie's remembered targets, and what a role stands for to its enemies.</summary>
public enum TargetType
{
    CtrlHero = 0,
    OtherHero = 1,
    SignTower = 2,
    SoundSource = 3,
    Wall = 4,
    Car = 5,
    Attacker = 6,
    None = 7,
}
