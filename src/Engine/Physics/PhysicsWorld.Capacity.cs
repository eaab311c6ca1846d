namespace Ashveil.Engine.Physics;

// Capacity reserved ahead: the step's entry, pair, push and contact arrays are sized from the bodies and colliders
// registered, when they register (a level's load, a copy built ahead), so a crowd pressing tighter than ever
// before does not double them in the middle of a fight. Past these figures they still grow as they did.
internal static partial class PhysicsWorld
{
    /// <summary>A pressed crowd round the hero makes under four pairs, touching pairs and body pairs a body, and one wall pair.</summary>
    const int PairsPerBody = 5, ContactsPerBody = 4, BodyPairsPerBody = 4, WallPairsPerBody = 2;
    /// <summary>A small collider's box covers a few cells of the grid.</summary>
    const int CellsPerCollider = 4;
    static int s_ReservedBodies, s_ReservedColliders;

    /// <summary>After registration: capacity for a quarter more bodies and colliders than are registered, once they outgrow the last.</summary>
    static void ReserveCapacity()
    {
        int bodies = s_Bodies.Count, colliders = s_Colliders.Count;
        if (bodies <= s_ReservedBodies && colliders <= s_ReservedColliders) return;
        s_ReservedBodies = Math.Max(s_ReservedBodies, Math.Max(64, bodies + bodies / 4));
        s_ReservedColliders = Math.Max(s_ReservedColliders, Math.Max(128, colliders + colliders / 4));
        int nb = s_ReservedBodies, nc = s_ReservedColliders;
        int pairs = Math.Max(PairsPerBody * nb, nc);

        // What the gather reads per collider.
        if (s_Entries.Length < nc) GrowEntries(nc);
        if (s_Long.Capacity < nc) s_Long.Capacity = nc;
        if (s_PlaceBits.Length < nc) s_PlaceBits = new byte[nc];
        if (s_LoStart.Length < nc + 1) s_LoStart = new int[nc + 1];
        if (s_BigSeen.Length < nc) s_BigSeen = new int[nc];
        if (s_CellItems.Length < CellsPerCollider * nc) s_CellItems = new int[CellsPerCollider * nc];
        if (s_Written.Capacity < nc) s_Written.Capacity = nc;
        if (s_FarEntries.Capacity < nc) s_FarEntries.Capacity = nc;
        // What moved, switched or waits for its tree box, heard between steps and queries.
        // A layer no query asks about (the crowd's, once the camera's line asks the roofs' alone) keeps its boxes
        // waiting until the list is pruned at twice the colliders.
        if (s_Stale.Capacity < 2 * nc + 65) s_Stale.Capacity = 2 * nc + 65;
        if (s_On.Capacity < nc) s_On.Capacity = nc;
        // What a ray through everything on its line collects: a query asking few layers meets few, and must not
        // find the list at its first peak in a fight.
        if (s_Hits.Capacity < Math.Min(nc, 256)) s_Hits.Capacity = Math.Min(nc, 256);
        if (s_Off.Capacity < nc) s_Off.Capacity = nc;
        if (s_OnSinceStep.Capacity < nc) s_OnSinceStep.Capacity = nc;
        if (s_SweptAtPass.Capacity < nc) s_SweptAtPass.Capacity = nc;
        if (s_Moving.Capacity < nb) s_Moving.Capacity = nb;

        // The still ones' set, rebuilt whenever one comes to rest.
        if (s_Still.Capacity < nc) s_Still.Capacity = nc;
        if (s_StillPairs.Capacity < nc) s_StillPairs.Capacity = nc;
        if (s_StillBox.Length < nc)
        {
            Array.Resize(ref s_StillBox, nc);
            Array.Resize(ref s_StillLayer, nc);
            Array.Resize(ref s_StillTrigger, nc);
            Array.Resize(ref s_StillSeen, nc);
        }
        if (s_StillItems.Length < CellsPerCollider * nc) s_StillItems = new int[CellsPerCollider * nc];

        // The step's pairs and their tests.
        if (s_PairKeys.Length < pairs) Array.Resize(ref s_PairKeys, pairs);
        if (s_SortedKeys.Length < pairs) s_SortedKeys = new long[pairs];
        if (s_StepPairs.Capacity < pairs) s_StepPairs.Capacity = pairs;
        if (s_Touch.Length < pairs)
        {
            s_Touch = new byte[pairs];
            s_TouchPoint = new System.Numerics.Vector3[pairs];
            s_TouchNormal = new System.Numerics.Vector3[pairs];
            s_TouchSep = new float[pairs];
        }

        // The push-out's bodies, shapes and pairs, and the pushes carried to the next step.
        if (s_PushBodies.Length < nb) Array.Resize(ref s_PushBodies, nb);
        if (s_PushShapes.Length < nc)
        {
            Array.Resize(ref s_PushShapes, nc);
            Array.Resize(ref s_Uprights, nc);
            Array.Resize(ref s_IsUpright, nc);
        }
        int bodyPairs = BodyPairsPerBody * nb, wallPairs = WallPairsPerBody * nb;
        if (s_BodyPairs.Capacity < bodyPairs) s_BodyPairs.Capacity = bodyPairs;
        if (s_WallPairs.Capacity < wallPairs) s_WallPairs.Capacity = wallPairs;
        if (s_HeldBody.Length < bodyPairs) Array.Resize(ref s_HeldBody, bodyPairs);
        if (s_HeldWall.Length < wallPairs) Array.Resize(ref s_HeldWall, wallPairs);

        // The contacts: their records and the collision objects their hooks are handed are made now.
        int contacts = ContactsPerBody * nb;
        if (s_Exits.Capacity < contacts) s_Exits.Capacity = contacts;
        ReserveRecords(contacts, pairs);
    }

    static void ReserveRecords(int contacts, int pairs)
    {
        if (s_RecordKeys.Length < pairs)
        {
            Array.Resize(ref s_RecordKeys, pairs);
            Array.Resize(ref s_KeyRecords, pairs);
        }
        EnsureKeyCapacity(pairs);
        int add = contacts - s_RecordsMade;
        if (add <= 0) return;
        if (s_Records.Length < contacts)
        {
            Array.Resize(ref s_Records, contacts);
            Array.Resize(ref s_FreeRecords, contacts);
        }
        // Below the free ones already there, so the places in use are handed out first, as before.
        Array.Copy(s_FreeRecords, 0, s_FreeRecords, add, s_FreeCount);
        for (int i = 0; i < add; i++)
        {
            int r = s_RecordsMade++;
            s_Records[r].ForA = new Collision();
            s_Records[r].ForB = new Collision();
            s_FreeRecords[add - 1 - i] = r;
        }
        s_FreeCount += add;
        if (s_RecordOrder.Capacity < contacts) s_RecordOrder.Capacity = contacts;
        if (s_RecordEnters.Capacity < contacts) s_RecordEnters.Capacity = contacts;
        if (s_RecordStays.Capacity < contacts) s_RecordStays.Capacity = contacts;
        if (s_RecordReleased.Capacity < contacts) s_RecordReleased.Capacity = contacts;
    }
}
