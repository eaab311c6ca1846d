using Ashveil.Engine;

namespace Ashveil;

/// <summary>Switches its object off a while after it was switched on (notice banners); scaled game time.</summary>
public class AutoHide : Behaviour
{
    public float m_StayTime = 2.5f;
    float m_Elapsed;

    protected override void OnEnable() => m_Elapsed = 0f;

    protected override void Update()
    {
        m_Elapsed += Time.deltaTime;
        if (m_Elapsed >= m_StayTime) gameObject.SetActive(false);
    }
}
