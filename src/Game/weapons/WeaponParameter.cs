using Ashveil.Engine;

namespace Ashveil;

/// <summary>The weapon asset's presentation settings: which steps it uses and where its shots start.</summary>
public class WeaponParameter : Behaviour
{
    public bool HasAim;
    public bool HasReload;
    public StartAt StartAt;
}

public class NewWeaponParameter : WeaponParameter { }
