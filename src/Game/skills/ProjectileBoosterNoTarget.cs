using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A volley toward an aimed point rather than a target: the weapon snaps to the aim, the target is let go,
/// and the projectiles fly to the aimed point. An AI caster aims at its current target.
/// </summary>
public class ProjectileBoosterNoTarget : SkillLogic
{
    public StLogicBullet[] _bullets = Array.Empty<StLogicBullet>();

    public override void Use()
    {
        var caster = Caster;
        if (caster == null) return;
        base.Use();
        _skillInput = true;
        // Aim first, so the snap below turns to the point actually fired at.
        if (!caster.IsHero && !_skill.SetNoTargetInfo())
        {
            Log.Warning("Skill {0} of {1} aims at its target but has none: nothing fired.", _skill.SkillID, caster.Name);
            Aborted();
            return;
        }
        var weapon = caster.m_Weapon;
        weapon.ClearSpeed();
        weapon.SetAngleSpeed(-1);
        weapon.SetAngle(_skill.InputData.Angle);
        weapon.ResetAngleSpeed();
        caster.Target = null;
        PlayEffect(_skill.CastParameter);
        CreateBullets(_bullets);
    }

    // A cast cut short ends through the same step, so its effects go either way.
    protected override void OnEnded() => StopEffect();
}
