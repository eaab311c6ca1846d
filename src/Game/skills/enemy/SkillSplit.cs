namespace Ashveil;

/// <summary>Holds the caster in its skill state for the cast and does nothing else.</summary>
public class SkillSplit : EnemySkillLogic
{
    public StLogicBullet[] _bullets = Array.Empty<StLogicBullet>();
}
