using System.Numerics;

namespace Ashveil.Engine.Navigation;

/// <summary>
/// Walks its object along a navigation path: <see cref="SetDestination"/> computes the path, and each Update
/// moves the transform along the corners at <see cref="speed"/>, turning toward the way it goes.
/// </summary>
public class NavMeshAgent : Behaviour, INavMeshPathRequester
{
    public float speed = 3.5f;
    /// <summary>Turning speed, degrees per second.</summary>
    public float angularSpeed = 120f;
    /// <summary>The agent stops once the path left is this short.</summary>
    public float stoppingDistance;
    public bool updatePosition = true;
    public bool updateRotation = true;

    readonly NavMeshPath m_Path = new();
    readonly NavMeshPath m_Requested = new();
    int m_NextCorner;
    bool m_HasPath, m_IsStopped;
    Vector3 m_Destination, m_Velocity;

    public NavMeshPath path => m_Path;
    public bool hasPath => m_HasPath;
    /// <summary>True while a path asked for with <see cref="RequestDestination"/> waits in the path queue.</summary>
    public bool pathPending => m_Requested.pending;
    public NavMeshPathStatus pathStatus => m_Path.status;
    public Vector3 velocity => m_Velocity;
    public Vector3 destination { get => m_Destination; set => SetDestination(value); }

    /// <summary>A stopped agent keeps its path but does not move along it.</summary>
    public bool isStopped { get => m_IsStopped; set => m_IsStopped = value; }

    /// <summary>Whether the enabled agent stands on the walkable area.</summary>
    public bool isOnNavMesh => isActiveAndEnabled && NavMesh.IsOnNavMesh(transform.position);

    /// <summary>The next corner being walked to, or the agent's position when it has no path.</summary>
    public Vector3 steeringTarget => m_HasPath && m_NextCorner < m_Path.cornerCount ? m_Path.GetCorner(m_NextCorner) : transform.position;

    /// <summary>Length of the path still to walk; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!m_HasPath) return 0;
            var p = transform.position;
            float d = 0;
            for (int i = m_NextCorner; i < m_Path.cornerCount; i++)
            {
                var c = m_Path.GetCorner(i);
                d += Vector3.Distance(p, c);
                p = c;
            }
            return d;
        }
    }

    /// <summary>Computes a path from the agent to <paramref name="target"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        if (result == null) return false;
        if (!isActiveAndEnabled) { result.ClearCorners(); return false; }
        return NavMesh.CalculatePath(transform.position, target, result);
    }

    /// <summary>Computes a path to <paramref name="target"/> and starts walking it (also partial paths).</summary>
    public bool SetDestination(Vector3 target)
    {
        NavMeshPathQueue.Cancel(m_Requested);
        m_Destination = target;
        if (!isActiveAndEnabled)
        {
            Log.Warning("SetDestination on '{0}': the agent is not active.", name);
            return false;
        }
        if (!NavMesh.CalculatePath(transform.position, target, m_Path))
        {
            Log.Warning("SetDestination on '{0}': the agent is not on the navigation mesh.", name);
            m_HasPath = false;
            return false;
        }
        m_HasPath = m_Path.cornerCount > 1;
        m_NextCorner = 1;
        return true;
    }

    /// <summary>
    /// Asks the path queue for a path to <paramref name="target"/>; the agent keeps walking its current path until
    /// the new one is ready (<see cref="pathPending"/> meanwhile), then walks that. For crowds choosing targets at once.
    /// </summary>
    public bool RequestDestination(Vector3 target)
    {
        m_Destination = target;
        if (!isActiveAndEnabled)
        {
            Log.Warning("RequestDestination on '{0}': the agent is not active.", name);
            return false;
        }
        return NavMeshPathQueue.Request(transform.position, target, m_Requested, this);
    }

    void INavMeshPathRequester.OnPathComputed(NavMeshPath computed)
    {
        if (!ReferenceEquals(computed, m_Requested) || !isActiveAndEnabled) return;
        if (computed.status == NavMeshPathStatus.PathInvalid)
        {
            Log.Warning("RequestDestination on '{0}': the agent was not on the navigation mesh.", name);
            m_HasPath = false;
            return;
        }
        CopyPath(computed);
    }

    void CopyPath(NavMeshPath from)
    {
        m_Path.m_Corners.Clear();
        m_Path.m_Corners.AddRange(from.m_Corners);
        m_Path.status = from.status;
        m_Path.Changed();
        m_HasPath = m_Path.cornerCount > 1;
        m_NextCorner = 1;
    }

    /// <summary>Takes a path computed elsewhere.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        if (newPath == null || newPath.status == NavMeshPathStatus.PathInvalid || newPath.cornerCount == 0) { ResetPath(); return false; }
        NavMeshPathQueue.Cancel(m_Requested);
        CopyPath(newPath);
        m_Destination = m_Path.GetCorner(m_Path.cornerCount - 1);
        return true;
    }

    public void ResetPath()
    {
        NavMeshPathQueue.Cancel(m_Requested);
        m_Path.ClearCorners();
        m_HasPath = false;
        m_NextCorner = 0;
        m_Velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent to a point of the walkable area near <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!NavMesh.SamplePosition(position, out var hit, 2f))
        {
            Log.Warning("Warp of '{0}' to {1}: no navigation mesh there.", name, position);
            return false;
        }
        ResetPath();
        transform.position = hit.position;
        return true;
    }

    protected internal override void OnDisable()
    {
        NavMeshPathQueue.Cancel(m_Requested);
        m_HasPath = false;
        m_Velocity = Vector3.Zero;
    }

    protected internal override void Update()
    {
        if (!m_HasPath || m_IsStopped) { m_Velocity = Vector3.Zero; return; }
        float dt = Time.deltaTime;
        if (dt <= 0) return;
        var start = transform.position;
        var pos = start;
        float budget = speed * dt;
        while (budget > 0 && m_NextCorner < m_Path.cornerCount)
        {
            var c = m_Path.GetCorner(m_NextCorner);
            float d = Vector3.Distance(pos, c);
            if (d <= budget) { pos = c; budget -= d; m_NextCorner++; }
            else { pos += (c - pos) * (budget / d); budget = 0; }
        }
        if (NavMesh.TryGetHeight(pos, out float h)) pos.Y = h;
        m_Velocity = (pos - start) / dt;
        if (updatePosition) transform.position = pos;
        if (updateRotation)
        {
            var flat = new Vector3(pos.X - start.X, 0, pos.Z - start.Z);
            if (flat.LengthSquared() > 1e-10f)
                transform.rotation = Rotation.RotateTowards(transform.rotation, Rotation.LookRotation(flat), angularSpeed * dt);
        }
        if (m_NextCorner >= m_Path.cornerCount || remainingDistance <= stoppingDistance)
        {
            m_HasPath = false;
        }
    }
}
