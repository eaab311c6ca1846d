namespace Ashveil;

/// <summary>Calls an enemy wave into the room the hero stands in; the cast time ends it.</summary>
public class SkillWave : EnemySkillLogic
{
    public StLogicBullet[] _bullets = Array.Empty<StLogicBullet>();
    public int m_WaveId;

    public override void Use()
    {
        base.Use();
        PlayEffect(_skill.CastParameter);
        CreateBullets(_bullets);
        if (m_WaveId <= 0) return;
        var hero = HeroInCtrl;
        if (hero == null)
        {
            Log.Warning("Skill {0}: no hero in the fight; wave {1} is not called.", SkillRowId, m_WaveId);
            return;
        }
        EnemySkillWaves.SpawnWaveByID(SkillRowId, m_WaveId, EnemySkillWaves.RoomOf(hero));
    }

    public override void Aborted()
    {
        base.Aborted();
        StopEffect();
    }
}
