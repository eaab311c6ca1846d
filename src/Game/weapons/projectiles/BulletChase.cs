/*
 * Each frame the marker adds the frame time to its clock, sits on its target until m_EndTime, then
 * shows the projectiles whose beginTime has passed, from wherever it stands. Reset rewinds clock
 * and index for another run.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A marker that follows its target for a while and drops projectiles at its spot at set times.</summary>
public class BulletChase : BulletExtension
{
    [Serializable]
    public struct stChaseBullet
    {
        public float beginTime;
        public int bulletId;
    }

    public float m_EndTime;
    public stChaseBullet[] m_Bullets = Array.Empty<stChaseBullet>();
    public Bullet? m_Bullet;
    public float m_CurTime;
    public int m_Idx;
    public Vector3 m_InitPos;

    public override void Reset()
    {
        m_CurTime = 0;
        m_Idx = 0;
    }

    protected override void Update()
    {
        m_Bullet ??= GetComponent<Bullet>();
        var bullet = m_Bullet;
        var data = bullet?.Data;
        if (bullet == null || data == null || bullet.IsHiding || Game.Entity == null) return;
        m_CurTime += Time.deltaTime;
        if (m_EndTime > m_CurTime && Game.Entity.GetGameEntity(data.TargetId) is { Available: true } target)
        {
            var p = target.CachedTransform.position;
            // Only X and Z follow the target; the height stays that of the shot's start.
            m_InitPos = new Vector3(p.X, data.ShootPos.Y, p.Z);
            transform.position = m_InitPos;
        }
        for (int i = m_Idx; i < m_Bullets.Length; i++)
        {
            if (!(m_Bullets[i].beginTime < m_CurTime)) continue;
            var child = BulletData.ForAlong(Game.Entity.GenerateSerialId(), m_Bullets[i].bulletId, data.OwnerId, bullet);
            child.ShootPos = transform.position;
            Game.Entity.ShowBullet<Bullet>(child);
            // Entries need ascending beginTime: with times 2 then 1, a clock of 1.5 fires the
            // second and moves m_Idx to 2, so the first never fires.
            m_Idx = i + 1;
        }
    }
}
