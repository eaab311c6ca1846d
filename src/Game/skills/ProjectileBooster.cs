namespace Ashveil;

/// <summary>A skill that fires its list of projectiles when it casts, with the cast's presentation.</summary>
public class ProjectileBooster : SkillLogic
{
    public StLogicBullet[] _bullets = Array.Empty<StLogicBullet>();

    public override void Use()
    {
        base.Use();
        PlayEffect(_skill.CastParameter);
        CreateBullets(_bullets);
    }

    public override void Aborted()
    {
        base.Aborted();
        StopEffect();
    }
}
