namespace Ashveil.Engine.Scene;

// What physics keeps on a transform: the colliders on it and below it, and the walk that tells physics of a move.
// The fields themselves sit in the pose block (Transform.cs), in the order a move reads them.
public partial class Transform
{
    // Colliders on this object or below it: a move walks down only into subtrees that physics must hear of.
    internal ref int m_PhysicsCollidersBelow => ref m_Core.CollidersBelow;

    // Colliders on this object: while there are any, physics hears of every move so queries see it at once.
    internal ref int m_PhysicsColliders => ref m_Core.PhysicsColliders;
    internal ref Ashveil.Engine.Physics.Collider? m_PhysicsFirst => ref m_Core.PhysicsFirst;   // the first of them, the rest linked by physics
    internal ref bool m_PhysicsMoved => ref m_Core.PhysicsMoved;
    // The next moved transform of physics' list for this object's layer, and the layer physics last read.
    internal ref Transform? m_PhysicsNextMoved => ref m_Core.PhysicsNextMoved;
    internal ref int m_PhysicsLayer => ref m_Core.PhysicsLayer;
    // The children with colliders on or below them, in the children's order: a move of a role reaches its
    // collider without reading every bone, bar and effect hung under it.
    ref Transform[] m_PhysicsChildren => ref m_Core.PhysicsChildren;
    ref int m_PhysicsChildCount => ref m_Core.PhysicsChildCount;

    // Physics hears of every move of a collider or of anything above it, whether or not the pose was stale
    // already: it may have read the pose and forgotten the move since.
    void NotifyPhysics()
    {
        if (m_PhysicsColliders > 0) PhysicsWorld.TransformMoved(this);
        var list = m_PhysicsChildren;
        for (int i = 0; i < m_PhysicsChildCount; i++) list[i].NotifyPhysics();
    }

    internal void AddPhysicsColliders(int delta)
    {
        m_PhysicsColliders += delta;
        AdjustCollidersBelow(this, delta);
    }

    /// <summary>Counts <paramref name="delta"/> colliders in or out below <paramref name="from"/> and every parent above it.</summary>
    static void AdjustCollidersBelow(Transform? from, int delta)
    {
        if (delta == 0) return;
        for (var t = from; t != null; t = t.m_Core.Parent)
        {
            bool had = t.m_Core.CollidersBelow > 0;
            t.m_Core.CollidersBelow += delta;
            if (had != t.m_Core.CollidersBelow > 0) t.m_Core.Parent?.ListPhysicsChildren();
        }
    }

    // Rare (a collider registered or dropped, a subtree with colliders moved): the children are read in order.
    internal void ListPhysicsChildren()
    {
        int n = 0;
        foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_Children))
            if (c.m_Core.CollidersBelow > 0) n++;
        if (m_PhysicsChildren.Length < n) m_PhysicsChildren = new Transform[Math.Max(n, 2)];
        int w = 0;
        foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_Children))
            if (c.m_Core.CollidersBelow > 0) m_PhysicsChildren[w++] = c;
        Array.Clear(m_PhysicsChildren, w, m_PhysicsChildCount > w ? m_PhysicsChildCount - w : 0);
        m_PhysicsChildCount = w;
    }
}
