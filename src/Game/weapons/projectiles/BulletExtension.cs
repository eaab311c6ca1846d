using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The kind of a projectile, authored on its template. The projectile asks it a fixed set of questions;
/// this plain kind answers that it stands where it was fired, flies through walls and bursts into nothing.
/// </summary>
public class BulletExtension : Behaviour
{
    /// <summary>One child projectile of a burst: which, turned how, after what delay, on which causes.</summary>
    [Serializable]
    public struct stHittedBullet
    {
        public int bulletId;
        public int staticAngle;
        public float beginTime;
        public int randomAngle;
        public Vector3 offset;
        public BulletActiveType activeType;
    }

    public int m_TypeId;
    public int m_BounceValue;
    public int m_VirtualRoleId;
    public float m_TargetRange;
    public TrailRenderer[] trailRenders = Array.Empty<TrailRenderer>();
    public ParticleSystem[] trailParticles = Array.Empty<ParticleSystem>();

    /// <summary>A reused projectile starts its trails afresh, not from where it last flew.</summary>
    public void ClearTrails()
    {
        for (int i = 0; i < trailRenders.Length; i++) trailRenders[i]?.Clear();
        for (int i = 0; i < trailParticles.Length; i++)
        {
            var p = trailParticles[i];
            if (p == null) continue;
            p.Clear();
            p.Play();
        }
    }

    public virtual void Reset() { }
    public virtual bool IsOnTheGround() => false;
    public virtual bool IsDestoryOnHitWall() => false;
    public virtual bool IsBounce() => false;
    public virtual int GetBodyNode() => -1;
    public virtual bool IsNear() => false;
    public virtual stHittedBullet[]? GetHittedBullets() => null;
    public virtual bool GetIsParabola() => false;
    public virtual bool GetAttachOnRole() => false;
    public virtual float GetParabolaTime() => -1;
    public virtual float GetParabolaDistance(float distance) => -1;
    public virtual float GetContinueBulletTime() => 0;
    public virtual stHittedBullet GetContinueBullet() => default;
    public virtual bool IsLineBall() => false;
}
