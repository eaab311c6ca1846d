using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Physics;

// Synchronisation with transforms: picks up new colliders and bodies, drops destroyed ones, and brings each
// collider's pose, shape and tree box in line with its transform. Queries and steps sync only what was heard of
// since (moves, switches, layer and scene changes); they sync everything when something marked the world dirty,
// and a step also when something only it reads changed.
internal static partial class PhysicsWorld
{
    static readonly List<Collider> s_Off = new();

    // Transforms moved since their colliders were last synced, one list per layer of their object, linked through
    // the transforms in the order they moved: a query syncs the lists of the layers it asks about, the step all.
    static readonly Transform?[] s_MovedHead = new Transform?[32];
    static readonly Transform?[] s_MovedTail = new Transform?[32];
    // The layers a list may hold: its own, and those its transforms' objects went to while they waited in it.
    static readonly uint[] s_MovedListLayers = OwnLayers();
    static uint s_MovedLists;   // a bit for each list that holds something

    static uint[] OwnLayers()
    {
        var a = new uint[32];
        for (int i = 0; i < 32; i++) a[i] = 1u << i;
        return a;
    }

    /// <summary>
    /// Queries run against the poses of this frame: a full sync when something marked the world dirty, else the
    /// switched and relayered colliders and the moved ones on the mask's layers. Every change a full sync reads is
    /// heard of, so a query syncs only those.
    /// </summary>
    internal static void EnsureSynced(int mask)
    {
        if (s_Dirty) Sync();
        else
        {
            if (s_Off.Count > 0) DropSwitchedOff();
            if (s_On.Count > 0) SyncSwitchedOn();
            if (s_MovedLists != 0) SyncMoved((uint)mask);
        }
    }

    /// <summary>
    /// A collider switched off (or its object deactivated) only has to leave its tree before the next query:
    /// bullets and effects put away during delivery need not cost every collider a resync. Everything else a
    /// full sync reads of it is read again by the next step's.
    /// </summary>
    internal static void SwitchedOff(Collider c)
    {
        if (s_Dirty || c.m_OffWaiting || !c.m_InTree) return;   // a full sync is coming anyway, or nothing to take out
        c.m_OffWaiting = true;
        s_Off.Add(c);
    }

    static readonly List<Collider> s_On = new();

    /// <summary>
    /// A registered collider switched on (or its object activated) or moved to another layer between full syncs
    /// waits for the next query, which syncs it alone: bullets and effects shown during a frame need not cost
    /// every collider a resync. A collider not yet registered waits for the full sync that registers it.
    /// </summary>
    internal static void SwitchedOn(Collider c)
    {
        if (c.m_Id < 0) { s_Dirty = true; return; }
        if (s_Dirty) return;
        if (!c.m_OnSinceStep)
        {
            c.m_OnSinceStep = true;
            s_OnSinceStep.Add(c);
        }
        if (c.m_OnWaiting) return;
        c.m_OnWaiting = true;
        s_On.Add(c);
    }

    /// <summary>An object's layer changed: its registered colliders move to their new layer's tree at the next query.</summary>
    internal static void LayerChanged(Transform t)
    {
        ReadLayer(t);
        for (var c = t.m_PhysicsFirst; c != null; c = c.m_NextOnObject) SwitchedOn(c);
    }

    /// <summary>
    /// An object went into a scene or out of every scene (a prototype's part taken out, or something hung under
    /// one): whether its colliders are live changed without a switch, so they are synced alone at the next query.
    /// </summary>
    internal static void SceneChanged(Transform t) => LayerChanged(t);

    static void SyncSwitchedOn()
    {
        // Synced in the order they came: each is synced on its own, so the order changes nothing a query sees.
        for (int i = 0; i < s_On.Count; i++)
        {
            var c = s_On[i];
            c.m_OnWaiting = false;
            if (!c.IsDestroyed) SyncLive(c, false);
        }
        s_On.Clear();
    }

    static void ForgetOn()
    {
        for (int i = 0; i < s_On.Count; i++) s_On[i].m_OnWaiting = false;
        s_On.Clear();
    }

    static void DropSwitchedOff()
    {
        for (int i = 0; i < s_Off.Count; i++)
        {
            var c = s_Off[i];
            c.m_OffWaiting = false;
            if (c.m_InTree && !c.IsLive) RemoveFromTree(c);
        }
        s_Off.Clear();
    }

    static void ForgetOff()
    {
        for (int i = 0; i < s_Off.Count; i++) s_Off[i].m_OffWaiting = false;
        s_Off.Clear();
    }

    /// <summary>Heard from a transform that carries colliders whenever it or a parent moves.</summary>
    internal static void TransformMoved(Transform t)
    {
        if (t.m_PhysicsMoved) return;
        t.m_PhysicsMoved = true;
        AppendMoved(t.m_PhysicsLayer, t);
    }

    /// <summary>Puts <paramref name="t"/> at the end of moved list <paramref name="l"/>.</summary>
    static void AppendMoved(int l, Transform t)
    {
        if (s_MovedTail[l] is { } tail) tail.m_PhysicsNextMoved = t;
        else s_MovedHead[l] = t;
        s_MovedTail[l] = t;
        s_MovedLists |= 1u << l;
    }

    /// <summary>
    /// Keeps the layer the moved lists file a transform under in step with its object. One waiting in a list stays
    /// there: every list that may hold its old layer is then synced for queries of the new layer too (it may have
    /// changed layers more than once while it waited).
    /// </summary>
    static void ReadLayer(Transform t)
    {
        int l = t.gameObject.layer;
        if (t.m_PhysicsLayer == l) return;
        if (t.m_PhysicsMoved)
        {
            uint was = 1u << t.m_PhysicsLayer;
            for (int i = 0; i < 32; i++)
                if ((s_MovedListLayers[i] & was) != 0) s_MovedListLayers[i] |= 1u << l;
        }
        t.m_PhysicsLayer = l;
    }

    /// <summary>Takes list <paramref name="l"/> out, empty, and returns its first transform.</summary>
    static Transform? TakeMoved(int l)
    {
        var t = s_MovedHead[l];
        s_MovedHead[l] = s_MovedTail[l] = null;
        s_MovedLists &= ~(1u << l);
        s_MovedListLayers[l] = 1u << l;
        return t;
    }

    static void ForgetMoves()
    {
        while (s_MovedLists != 0)
        {
            var t = TakeMoved(BitOperations.TrailingZeroCount(s_MovedLists));
            while (t != null)
            {
                var next = t.m_PhysicsNextMoved;
                t.m_PhysicsNextMoved = null;
                t.m_PhysicsMoved = false;
                t = next;
            }
        }
    }

    /// <summary>
    /// Syncs the moved lists that may hold a collider on the given layers. The others wait for a query that asks
    /// about their layers or for the step: no query reads a collider outside its mask's trees, so each sees what it
    /// would after syncing everything.
    /// </summary>
    static void SyncMoved(uint layers)
    {
        uint lists = s_MovedLists;
        while (lists != 0)
        {
            int l = BitOperations.TrailingZeroCount(lists);
            lists &= lists - 1;
            if ((s_MovedListLayers[l] & layers) == 0) continue;
            var t = TakeMoved(l);
            if (t != null) t.AskForPose();
            while (t != null)
            {
                var next = t.m_PhysicsNextMoved;
                if (next != null)
                {
                    // The list is linked through the transforms: the one after next is known once next's block
                    // (asked for a turn ago) is in, and next's collider too.
                    next.m_PhysicsNextMoved?.AskForPose();
                    CacheHint.Object(next.m_PhysicsFirst, 256);
                }
                t.m_PhysicsNextMoved = null;
                t.m_PhysicsMoved = false;
                if (!t.IsDestroyed) SyncMovedColliders(t);
                t = next;
            }
        }
    }

    static void SyncMovedColliders(Transform t)
    {
        // Its registered colliders, linked from the transform: a role's object holds many other components.
        for (var c = t.m_PhysicsFirst; c != null; c = c.m_NextOnObject)
        {
            if (c.IsDestroyed) continue;
            if (!c.m_InTree)
            {
                // Out for a pose that was not a number: synced alone, it is back once its pose is sane.
                if (c.m_BadPose) SyncLive(c, false);
                continue;
            }
            if (c.RefreshPose(false)) UpdateTree(c);
        }
    }

    /// <summary>
    /// After the step wrote its moves: each body's colliders were read back with it, so the moves it heard of are
    /// current, unless a body rides below another one (its colliders stood under a transform written after they
    /// were read). Then the moved transforms whose colliders do not stand where their transforms say wait for
    /// the next query.
    /// </summary>
    static void ForgetWrittenMoves()
    {
        if (s_BodiesUnderBodies == 0) { ForgetMoves(); return; }
        uint lists = s_MovedLists;
        while (lists != 0)
        {
            int l = BitOperations.TrailingZeroCount(lists);
            lists &= lists - 1;
            uint layers = s_MovedListLayers[l];
            var t = TakeMoved(l);
            while (t != null)
            {
                var next = t.m_PhysicsNextMoved;
                t.m_PhysicsNextMoved = null;
                bool keep = false;
                if (!t.IsDestroyed)
                    for (var c = t.m_PhysicsFirst; c != null; c = c.m_NextOnObject)
                        if (!c.IsDestroyed && c.m_InTree && c.m_LastMatrix != t.localToWorldMatrix) { keep = true; break; }
                // Kept in the order it moved, in the list it waited in.
                if (keep)
                {
                    AppendMoved(l, t);
                    s_MovedListLayers[l] |= layers;
                }
                else t.m_PhysicsMoved = false;
                t = next;
            }
        }
    }

    static int s_BodiesUnderBodies;

    /// <summary>Whether a rigid body sits on a parent of the body's object: roles and projectiles are roots, so this is seldom more than a look at the parent.</summary>
    static bool UnderBody(Rigidbody b)
    {
        for (var p = b.transform.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Rigidbody>() is not null) return true;
        return false;
    }

    internal static void Sync()
    {
        s_Dirty = false;
        ForgetOff();   // the walk below takes every switched-off collider out of its tree
        ForgetOn();    // and syncs every switched-on one
        ForgetOnSinceStep();   // and lists every live one on its body
        s_StepSyncNeeded = false;

        if (s_PendingColliders.Count > 0)
        {
            foreach (var c in s_PendingColliders)
            {
                if (c.IsDestroyed || c.m_Id >= 0 || !c.HasObject) continue;
                c.m_Id = s_NextColliderId++;
                s_Colliders.Add(c);
                var t = c.transform;
                t.AddPhysicsColliders(1);
                Link(t, c);
                ReadLayer(t);
            }
            s_PendingColliders.Clear();
        }
        if (s_PendingBodies.Count > 0)
        {
            foreach (var b in s_PendingBodies)
            {
                if (b.IsDestroyed || b.m_Id >= 0 || !Attached(b)) continue;
                b.m_Id = s_NextBodyId++;
                b.m_Object = b.gameObject;
                s_Bodies.Add(b);
            }
            s_PendingBodies.Clear();
        }
        ReserveCapacity();

        int w = 0;
        s_BodiesUnderBodies = 0;
        for (int r = 0; r < s_Bodies.Count; r++)
        {
            var b = s_Bodies[r];
            if (b.IsDestroyed) continue;
            b.m_Colliders.Clear();
            if (UnderBody(b)) s_BodiesUnderBodies++;
            if (w != r) s_Bodies[w] = b;   // a store into a list of objects is checked; most places do not change
            w++;
        }
        if (w < s_Bodies.Count) s_Bodies.RemoveRange(w, s_Bodies.Count - w);

        w = 0;
        for (int r = 0; r < s_Colliders.Count; r++)
        {
            var c = s_Colliders[r];
            if (c.IsDestroyed)
            {
                if (c.m_InTree) RemoveFromTree(c);
                if (c.HasObject)
                {
                    c.transform.AddPhysicsColliders(-1);
                    Unlink(c.transform, c);
                }
                continue;
            }
            if (w != r) s_Colliders[w] = c;
            w++;
            SyncLive(c, true);
        }
        if (w < s_Colliders.Count) s_Colliders.RemoveRange(w, s_Colliders.Count - w);
        if (s_Stale.Count > 2 * s_Colliders.Count + 64) DropSettledStale();
        ForgetMoves();
    }

    /// <summary>
    /// What a full sync does for one registered collider: out of its tree when not live or not finite, else its
    /// pose, body and layer read and its tree box placed. A full sync also lists it on its body; a query's sync
    /// leaves the bodies' lists to the next step's sync, the only one whose step reads them.
    /// </summary>
    static void SyncLive(Collider c, bool listOnBody)
    {
        if (!c.IsLive)
        {
            if (c.m_InTree) RemoveFromTree(c);
            return;
        }
        bool moved = c.RefreshPose(false);
        if (!Finite(c.m_Box))
        {
            // A transform that went to NaN or infinity must not poison the tree; the collider sits out until it is sane.
            if (!c.m_BadPose) Log.Warning("Collider on '{0}' has a position or size that is not a number; it takes no part in physics.", c.name);
            if (!c.m_BadPose) s_StepSyncNeeded = true;
            c.m_BadPose = true;
            if (c.m_InTree) RemoveFromTree(c);
            return;
        }
        if (c.m_BadPose) s_StepSyncNeeded = true;   // back in: its body's list takes it at the next step's full sync
        c.m_BadPose = false;
        // What the step asks of every pair, read once here rather than through the object graph per pair.
        var body = BodyOf(c);
        bool bodyLive = body is not null && body.IsLive;
        if (bodyLive && listOnBody) body!.m_Colliders.Add(c);
        c.m_LiveBody = bodyLive ? body : null;
        c.m_OnDynamic = bodyLive && !body!.isKinematic;
        c.m_Layer = c.Layer;
        if (c.m_InTree && c.m_TreeLayer != (c.m_Layer & 31)) RemoveFromTree(c);   // moved to another layer
        if (!c.m_InTree)
        {
            c.m_HasPrev = false;
            AddToTree(c);
            // Who hears its contacts is read as it comes in, not at its first contact in a fight.
            PrepareHearers(c.gameObject);
            if (bodyLive && !ReferenceEquals(body!.gameObject, c.gameObject)) PrepareHearers(body.gameObject);
        }
        else if (moved || c.m_SweptBox) UpdateTree(c);
    }

    /// <summary>Adds a newly registered collider at the end of its transform's list, so the list keeps registration order.</summary>
    static void Link(Transform t, Collider c)
    {
        c.m_NextOnObject = null;
        if (t.m_PhysicsFirst is null) { t.m_PhysicsFirst = c; return; }
        var last = t.m_PhysicsFirst;
        while (last.m_NextOnObject != null) last = last.m_NextOnObject;
        last.m_NextOnObject = c;
    }

    static void Unlink(Transform t, Collider c)
    {
        if (ReferenceEquals(t.m_PhysicsFirst, c)) t.m_PhysicsFirst = c.m_NextOnObject;
        else
            for (var p = t.m_PhysicsFirst; p != null; p = p.m_NextOnObject)
                if (ReferenceEquals(p.m_NextOnObject, c)) { p.m_NextOnObject = c.m_NextOnObject; break; }
        c.m_NextOnObject = null;
    }

    static bool Finite(in JBoundingBox b) =>
        float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Y) && float.IsFinite(b.Min.Z) &&
        float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Y) && float.IsFinite(b.Max.Z);

    static bool s_StepSyncNeeded;   // something only the step's full sync reads changed
    static readonly List<Collider> s_OnSinceStep = new();
    // The colliders whose tree box covered a path at the end of the last step: a full sync refits each every step.
    static readonly List<Collider> s_SweptAtPass = new();

    /// <summary>A collider's parent changed with registered colliders on or below it: their bodies are read again at the next step.</summary>
    internal static void HierarchyChanged() => s_StepSyncNeeded = true;

    /// <summary>Whether a body is kinematic is read by the step's full sync.</summary>
    internal static void KinematicChanged() => s_StepSyncNeeded = true;

    static void ForgetOnSinceStep()
    {
        for (int i = 0; i < s_OnSinceStep.Count; i++) s_OnSinceStep[i].m_OnSinceStep = false;
        s_OnSinceStep.Clear();
    }

    /// <summary>
    /// A step syncs in full only when something marked the world dirty or changed what only the step reads (a
    /// collider's parent, a body's kinematic flag, a pose going bad or sane again); otherwise what a query's sync
    /// takes, the colliders whose tree box covers last step's path, and the switched-on ones listed on their bodies.
    /// </summary>
    static void StepSync()
    {
        if (s_Dirty || s_StepSyncNeeded || s_PendingColliders.Count > 0 || s_PendingBodies.Count > 0)
        {
            Sync();
            return;
        }
        if (s_Off.Count > 0) DropSwitchedOff();
        if (s_On.Count > 0) SyncSwitchedOn();
        if (s_MovedLists != 0) SyncMoved(~0u);
        // A pose gone bad or back just now: its body's list is the full sync's to make.
        if (s_StepSyncNeeded)
        {
            Sync();
            return;
        }
        // A full sync refits every tree box that covers a path, moved or not (its path is the last step's now).
        for (int i = 0; i < s_SweptAtPass.Count; i++)
        {
            var c = s_SweptAtPass[i];
            if (c.m_InTree && c.m_SweptBox && !c.IsDestroyed) UpdateTree(c);
        }
        // A collider switched on since the last full sync sits in its body's list in id order, as a full sync lists it.
        for (int i = 0; i < s_OnSinceStep.Count; i++)
        {
            var c = s_OnSinceStep[i];
            c.m_OnSinceStep = false;
            if (c.m_InTree && c.m_LiveBody is { } b) Listed(b.m_Colliders, c);
        }
        s_OnSinceStep.Clear();
        if (s_Stale.Count > 2 * s_Colliders.Count + 64) DropSettledStale();
    }

    /// <summary>Puts the collider into its body's list in id order unless it is there (a body's list is short).</summary>
    static void Listed(List<Collider> list, Collider c)
    {
        int at = list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], c)) return;
            if (list[i].m_Id > c.m_Id) { at = i; break; }
        }
        for (int i = at; i < list.Count; i++)
            if (ReferenceEquals(list[i], c)) return;
        list.Insert(at, c);
    }
}
