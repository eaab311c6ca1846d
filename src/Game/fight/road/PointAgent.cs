using Ashveil.Engine;

namespace Ashveil;

/// <summary>A barrier spawn point's probe: whether a whole navigation path reaches the point from where it stands.</summary>
public class PointAgent : Behaviour
{
    public NavMeshAgent? m_Agent;

    NavMeshPath? m_Path;

    public EnemySpawnPoint? Point => GetComponent<EnemySpawnPoint>();

    public bool CheckCanUse()
    {
        if (m_Agent == null) return false;
        m_Agent.enabled = true;
        bool ok = false;
        if (m_Agent.isOnNavMesh)
        {
            m_Path ??= new NavMeshPath();
            if (m_Agent.CalculatePath(transform.position, m_Path)) ok = m_Path.status == NavMeshPathStatus.PathComplete;
        }
        else if (FightGameController.Instance is FightRunGameController road) road.UpdateNavMesh(false);
        m_Agent.enabled = false;
        return ok;
    }
}
