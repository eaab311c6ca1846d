using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// One behaviour of a skill's entity: the cast cycle calls its four steps, and it shares the presentation,
/// projectile and state switches every kind needs.
/// </summary>
public partial class SkillLogic : Behaviour
{
    /// <summary>One projectile of a list: which, from where, turned how, after what delay.</summary>
    public struct StLogicBullet
    {
        public int bulletId;
        public Transform? rootPos;
        public Vector3 posOffset;
        public int staticAngle;
        public float beginTime;
        public int randomAngle;
        public int effectId;

        public StLogicBullet(int id, Vector3 offset, int staticAngle, float time, int randomAngle, int effectId, Transform? rootPos)
        {
            bulletId = id;
            posOffset = offset;
            this.staticAngle = staticAngle;
            beginTime = time;
            this.randomAngle = randomAngle;
            this.effectId = effectId;
            this.rootPos = rootPos;
        }
    }
}
