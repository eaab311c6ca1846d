using System.Numerics;

namespace Ashveil.Engine.RoomChain;

/// <summary>
/// Lays a chain of room templates along a <see cref="RoomFlow"/>, doorway to doorway, in one call. Each attempt
/// clears, runs the main path and, when it holds, opens the used doorways and closes the rest. Every draw
/// comes from one <see cref="RandomStream"/> seeded by <see cref="Seed"/>, so a seed replays its layout.
/// </summary>
public class RoomChainGenerator
{
    readonly List<RoomTile> m_AllTiles = new();
    readonly List<RoomTile> m_MainPath = new();
    readonly List<RoomConnection> m_Connections = new();
    readonly List<(RoomDoorway A, RoomDoorway B)> m_Pairs = new();
    bool m_Generating;

    public int Seed { get; set; }
    public bool AllowBacktracking { get; set; } = true;
    public int MaxAttempts { get; set; } = 20;
    /// <summary>Doorway pairs tried per room before it counts as not fitting.</summary>
    public int MaxDoorwayTries { get; set; } = 24;
    /// <summary>How deep two rooms' boxes may overlap (walls sharing a face) and still both stand.</summary>
    public float OverlapMargin { get; set; } = 0.01f;

    public RoomFlow? Flow { get; set; }

    /// <summary>The rooms are put under this; the first stands at its pose. Null: at the top of the scene, at the origin.</summary>
    public Transform? Root { get; set; }

    public RandomStream RandomStream { get; private set; } = new(0);

    public RoomGenerationStatus Status { get; private set; }

    /// <summary>Every status change, <see cref="RoomGenerationStatus.MainPath"/> included.</summary>
    public event Action<RoomChainGenerator, RoomGenerationStatus>? StatusChanged;

    public IReadOnlyList<RoomTile> MainPathTiles => m_MainPath;
    /// <summary>All placed rooms in placement order.</summary>
    public IReadOnlyList<RoomTile> AllTiles => m_AllTiles;
    public IReadOnlyList<RoomConnection> Connections => m_Connections;

    /// <summary>Which attempt of the last <see cref="Generate"/> ran last (1 for the first).</summary>
    public int Attempt { get; private set; }

    /// <summary>Generates the whole chain now. True when it reached <see cref="RoomGenerationStatus.Complete"/>.</summary>
    public bool Generate()
    {
        if (m_Generating)
        {
            Log.Warning("Room chain: Generate called while generating; ignored.");
            return false;
        }
        m_Generating = true;
        try
        {
            RandomStream = new RandomStream(Seed);
            Status = RoomGenerationStatus.NotStarted;
            if (Flow == null)
            {
                Log.Error("Room chain: no flow to generate.");
                ChangeStatus(RoomGenerationStatus.Failed);
                return false;
            }
            WarnOfBranches(Flow);
            int attempts = Math.Max(1, MaxAttempts);
            for (Attempt = 1; Attempt <= attempts; Attempt++)
            {
                Clear();
                ChangeStatus(RoomGenerationStatus.PreProcessing);
                if (!GenerateMainPath()) continue;
                ChangeStatus(RoomGenerationStatus.PostProcessing);
                PostProcess();
                ChangeStatus(RoomGenerationStatus.Complete);
                return true;
            }
            Attempt = attempts;
            Clear();
            Log.Warning("Room chain: no layout after {0} attempts (seed {1}).", attempts, Seed);
            ChangeStatus(RoomGenerationStatus.Failed);
            return false;
        }
        finally { m_Generating = false; }
    }

    protected void ChangeStatus(RoomGenerationStatus status)
    {
        if (Status == status) return;
        Status = status;
        StatusChanged?.Invoke(this, status);
    }

    /// <summary>
    /// Lays the start room, one room per line (its archetype drawn at random) and the goal room. False when a
    /// room does not fit: the attempt fails.
    /// </summary>
    protected virtual bool GenerateMainPath()
    {
        ChangeStatus(RoomGenerationStatus.MainPath);
        var flow = Flow!;
        int count = 2;
        foreach (var line in flow.Lines) if (line.Archetypes.Count > 0) count++;
        int j = 0;
        if (!Place(j++, count, flow.StartNode.TileSets, null, null, flow.StartNode)) return false;
        foreach (var line in flow.Lines)
        {
            if (line.Archetypes.Count == 0) continue;
            var archetype = line.Archetypes[RandomStream.Range(0, line.Archetypes.Count)];
            if (!Place(j++, count, archetype.TileSets, archetype, line, null)) return false;
        }
        return Place(j, count, flow.GoalNode.TileSets, null, null, flow.GoalNode);
    }

    bool Place(int j, int count, IReadOnlyList<RoomTileSet> sets, RoomArchetype? archetype, RoomFlowLine? line, RoomFlowNode? node)
    {
        var tile = AddTile(j == 0 ? null : m_MainPath[j - 1], sets, j / (float)(count - 1), archetype);
        if (tile == null) return false;
        tile.Node = node;
        tile.Line = line;
        return true;
    }

    /// <summary>
    /// Places a room drawn from <paramref name="tileSets"/> joined to <paramref name="attachTo"/> (or, without
    /// one, at the root's pose). Null when no free doorway pair fits without overlapping a placed room; the
    /// tried instance is then already gone.
    /// </summary>
    public virtual RoomTile? AddTile(RoomTile? attachTo, IReadOnlyList<RoomTileSet> tileSets, float depth, RoomArchetype? archetype)
    {
        if (!PickTemplate(tileSets, out var set, out var template)) return null;
        var go = EngineObject.Instantiate(template, Root, false);
        var tile = go.GetComponent<RoomTile>();
        if (tile == null)
        {
            Log.Error("Room chain: template '{0}' has no RoomTile on its root.", template.name);
            EngineObject.DestroyImmediate(go);
            return null;
        }
        tile.CollectDoorways();
        if (attachTo == null)
        {
            go.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        else if (!Attach(attachTo, tile))
        {
            EngineObject.DestroyImmediate(go);
            return null;
        }
        tile.Template = template;
        tile.TileSet = set;
        tile.InstanceName = set.InstanceName;
        tile.Payload = set.Payload;
        tile.Depth = depth;
        tile.Archetype = archetype;
        m_AllTiles.Add(tile);
        m_MainPath.Add(tile);
        return tile;
    }

    // Templates checked so far, and whether each can be laid; a refused one is logged once and never drawn.
    readonly Dictionary<GameObject, bool> m_Checked = new();

    bool Usable(GameObject? template)
    {
        if (template == null) return false;
        if (m_Checked.TryGetValue(template, out bool ok)) return ok;
        ok = RoomTile.Validate(template, out var problem);
        if (!ok) Log.Error("Room chain: template '{0}' is refused: {1}.", template.name, problem);
        m_Checked[template] = ok;
        return ok;
    }

    bool PickTemplate(IReadOnlyList<RoomTileSet> sets, out RoomTileSet set, out GameObject template)
    {
        set = null!;
        template = null!;
        float total = 0;
        foreach (var s in sets)
            foreach (var e in s.Templates)
                if (e.Weight > 0 && Usable(e.Template)) total += e.Weight;
        if (total <= 0)
        {
            Log.Error("Room chain: a step has no template to draw from.");
            return false;
        }
        float r = RandomStream.Range(0f, total);
        foreach (var s in sets)
            foreach (var e in s.Templates)
            {
                if (e.Weight <= 0 || !Usable(e.Template)) continue;
                set = s;
                template = e.Template;
                r -= e.Weight;
                if (r <= 0) return true;
            }
        return true; // rounding left r a hair above 0: the last entry
    }

    bool Attach(RoomTile attachTo, RoomTile tile)
    {
        m_Pairs.Clear();
        foreach (var a in attachTo.Doorways)
        {
            if (a.IsUsed) continue;
            foreach (var b in tile.Doorways)
                if (a.Fits(b)) m_Pairs.Add((a, b));
        }
        RandomStream.Shuffle(m_Pairs);
        int tries = Math.Min(m_Pairs.Count, Math.Max(0, MaxDoorwayTries));
        var t = tile.transform;
        var baseRotation = Root != null ? Root.rotation : Quaternion.Identity;
        for (int i = 0; i < tries; i++)
        {
            var (a, b) = m_Pairs[i];
            if (!Align(t, baseRotation, a, b)) continue;
            if (Overlaps(tile)) continue;
            a.ConnectedTo = b;
            b.ConnectedTo = a;
            m_Connections.Add(new RoomConnection(a, b));
            return true;
        }
        return false;
    }

    /// <summary>Turns the room about y by a quarter-turn multiple so b faces a, then moves it so they coincide.</summary>
    static bool Align(Transform t, Quaternion baseRotation, RoomDoorway a, RoomDoorway b)
    {
        var localForward = Vector3.Transform(b.transform.forward, Quaternion.Inverse(t.rotation));
        var want = -a.transform.forward;
        float best = -2f;
        var bestRotation = Quaternion.Identity;
        for (int k = 0; k < 4; k++)
        {
            var q = baseRotation * Rotation.AngleAxis(90f * k, Vector3.UnitY);
            float dot = Vector3.Dot(Vector3.Transform(localForward, q), want);
            if (dot > best) { best = dot; bestRotation = q; }
        }
        if (best < 0.99f) return false; // a doorway tilted off the floor plane cannot be met by a quarter turn
        t.rotation = bestRotation;
        var offset = b.transform.position - t.position;
        t.position = a.transform.position - offset;
        return true;
    }

    bool Overlaps(RoomTile tile)
    {
        var space = RoomSpace;
        var bounds = tile.BoundsIn(space);
        foreach (var other in m_AllTiles)
            if (RoomTile.Overlap(bounds, other.BoundsIn(space)) > OverlapMargin) return true;
        return false;
    }

    /// <summary>World to the root's space, where the placed rooms' boxes are axis-aligned.</summary>
    public Matrix4x4 RoomSpace => Root != null ? Root.worldToLocalMatrix : Matrix4x4.Identity;

    /// <summary>Undoes the last join: both doorways are free again.</summary>
    public void RemoveLastConnection()
    {
        if (m_Connections.Count == 0) return;
        var c = m_Connections[^1];
        m_Connections.RemoveAt(m_Connections.Count - 1);
        c.A.ConnectedTo = null;
        c.B.ConnectedTo = null;
    }

    /// <summary>Takes a placed room out (and any join it still has); its object is destroyed at once.</summary>
    public void RemoveTile(RoomTile tile)
    {
        if (tile is null) return;
        for (int i = m_Connections.Count - 1; i >= 0; i--)
        {
            var c = m_Connections[i];
            if (!ReferenceEquals(c.A.Tile, tile) && !ReferenceEquals(c.B.Tile, tile)) continue;
            c.A.ConnectedTo = null;
            c.B.ConnectedTo = null;
            m_Connections.RemoveAt(i);
        }
        m_AllTiles.Remove(tile);
        m_MainPath.Remove(tile);
        if (tile) EngineObject.DestroyImmediate(tile.gameObject);
    }

    /// <summary>Destroys every placed room at once and forgets the joins.</summary>
    public void Clear()
    {
        foreach (var tile in m_AllTiles)
            if (tile) EngineObject.DestroyImmediate(tile.gameObject);
        m_AllTiles.Clear();
        m_MainPath.Clear();
        m_Connections.Clear();
    }

    void PostProcess()
    {
        foreach (var tile in m_AllTiles)
            foreach (var d in tile.Doorways)
                d.ShowOpen(d.IsUsed);
    }

    static void WarnOfBranches(RoomFlow flow)
    {
        foreach (var line in flow.Lines)
            foreach (var a in line.Archetypes)
                if (!a.BranchCount.IsZero)
                    Log.Warning("Room chain: an archetype asks for {0}..{1} side branches; side branches are not built, it gets none.",
                        a.BranchCount.Min, a.BranchCount.Max);
    }
}
