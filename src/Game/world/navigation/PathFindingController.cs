using Ashveil.Framework;

namespace Ashveil;

/// <summary>What the path-check queue asks of a queued role.</summary>
public interface IPathCheckTarget
{
    /// <summary>False once the role is dead: dead roles are dropped from the queue unchecked.</summary>
    bool IsPathCheckAlive { get; }

    /// <summary>Recomputes the role's path (its state machine's path check).</summary>
    void CheckPathFind();
}

/// <summary>
/// Roles whose path needs recomputing wait here; one is checked per frame, in request order, so that many
/// zombies losing their path at once never stall a frame.
/// </summary>
public sealed class PathFindingController
{
    // Sized for a crowd losing its path at once, so a new peak of waiting roles does not grow them mid-fight.
    readonly Queue<int> m_Queue = new(256);
    readonly HashSet<int> m_QueueDirty = new(256);

    public int Count => m_Queue.Count;

    public void EnterPathFinding(int entityId)
    {
        if (m_QueueDirty.Add(entityId)) m_Queue.Enqueue(entityId);
    }

    /// <summary>Checks the first queued role that still exists and lives; vanished and dead ones are dropped on the way.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        while (m_Queue.Count > 0)
        {
            int id = m_Queue.Dequeue();
            m_QueueDirty.Remove(id);
            var target = Game.Entity?.GetEntity(id)?.Logic as IPathCheckTarget;
            if (target == null || !target.IsPathCheckAlive) continue;
            target.CheckPathFind();
            return;
        }
    }

    public void OnRelease()
    {
        m_Queue.Clear();
        m_QueueDirty.Clear();
    }
}
