using Ashveil.Engine;

namespace Ashveil;

/// <summary>The weapon asset's presentation steps (fire, aim, reload), which of them it uses, and where its shots start.</summary>
public class WeaponParameter : Behaviour
{
    public SkillParameter.StSkillParameter Fire;
    public SkillParameter.StSkillParameter Aim;
    public SkillParameter.StSkillParameter Reload;
    public bool HasAim;
    public bool HasReload;
    public StartAt StartAt;

    public SkillParameter.StSkillParameter Step(WeaponStep step) => step switch
    {
        WeaponStep.Aim => Aim,
        WeaponStep.Reload => Reload,
        _ => Fire,
    };
}

public class NewWeaponParameter : WeaponParameter { }
