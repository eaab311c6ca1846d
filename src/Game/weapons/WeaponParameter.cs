using Ashveil.Engine;

namespace Ashveil;

/// <summary>Where the bullets of a shot start.</summary>
public enum StartAt { Self = 0, Target = 1, Position = 2, CarPos = 3 }

/// <summary>The weapon asset's presentation settings: which steps it uses and where its shots start.</summary>
public class WeaponParameter : Behaviour
{
    public bool HasAim;
    public bool HasReload;
    public StartAt StartAt;
}

public class NewWeaponParameter : WeaponParameter { }
