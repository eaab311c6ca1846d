using Ashveil.Engine;

namespace Ashveil;

/// <summary>Parts of a projectile that outlive its body for a while, such as a smoke trail fading out.</summary>
public class BulletTail : Behaviour
{
    [Serializable]
    public struct stBulletTail
    {
        public Transform? tail;
        public float removeTime;
    }

    public float m_RemoveTime;
    public stBulletTail[] m_Tails = Array.Empty<stBulletTail>();

    /// <summary>Trail-drawing tails start off, so a reused projectile does not draw a streak from where it last was.</summary>
    public void ClearAllTail()
    {
        for (int i = 0; i < m_Tails.Length; i++)
        {
            var t = m_Tails[i].tail;
            if (t != null && t.GetComponent<TrailRenderer>() != null) t.gameObject.SetActive(false);
        }
    }

    public float RemoveTimeOf(Transform child)
    {
        for (int i = 0; i < m_Tails.Length; i++)
            if (ReferenceEquals(m_Tails[i].tail, child)) return m_Tails[i].removeTime;
        return 0;
    }
}
