/*
 * Lays the main path in two passes: BuildSequence turns the flow into a list of steps, then
 * PlaceSequence lays one tile per step, attached to the tile before. The steps stay fixed during
 * placing, so a room taken back is laid again from the same tile sets. GenerateMainPath resets the
 * working fields first, because they outlive a single call.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The game's room chain: one line per middle room, and when a room late in the chain does not fit, a few
/// rooms are taken back and laid again.
/// </summary>
public class MapGenerator : RoomChainGenerator
{
    /// <summary>Back-off starts at the seventh room: earlier rooms always stand as first laid.</summary>
    public const int FirstBackOffIndex = 6;
    /// <summary>
    /// Counts over one whole main path; GenerateMainPath sets BackOffs to zero again.
    /// </summary>
    public const int MaxBackOffs = 20;
    /// <summary>
    /// Counts only back-offs with no room laid in between, since each laid room clears the count.
    /// </summary>
    public const int MaxBackOffsInRow = 5;

    /// <summary>
    /// Holds either a node alone or an archetype with its line, which is how PlaceSequence can copy
    /// both fields without asking.
    /// </summary>
    readonly struct Step
    {
        public Step(IReadOnlyList<RoomTileSet> tileSets, RoomArchetype? archetype, RoomFlowLine? line, RoomFlowNode? node)
        {
            TileSets = tileSets;
            Archetype = archetype;
            Line = line;
            Node = node;
        }

        public IReadOnlyList<RoomTileSet> TileSets { get; }
        public RoomArchetype? Archetype { get; }
        public RoomFlowLine? Line { get; }
        public RoomFlowNode? Node { get; }
    }

    readonly List<Step> m_Steps = new();
    readonly List<RoomFlowNode> m_Nodes = new();
    int targetLength;
    int nextNodeIndex;
    RoomArchetype? m_Archetype;
    RoomFlowLine? m_PreviousLine;

    /// <summary>Back-offs made in the last main path.</summary>
    public int BackOffs { get; private set; }

    public int GetTargetLength() => targetLength;

    /// <summary>Starts a generation now; true when it completed.</summary>
    public bool GenerateMap() => Generate();

    protected override bool GenerateMainPath()
    {
        ChangeStatus(RoomGenerationStatus.MainPath);
        BackOffs = 0;
        var flow = Flow!;
        // The number of rooms: a line without an archetype (the one line of a start-and-goal chain) holds none.
        targetLength = 2;
        foreach (var line in flow.Lines) if (line.Archetypes.Count > 0) targetLength++;
        nextNodeIndex = 0;
        m_Archetype = null;
        m_PreviousLine = null;
        return BuildSequence(flow) && PlaceSequence();
    }

    bool BuildSequence(RoomFlow flow)
    {
        m_Steps.Clear();
        m_Nodes.Clear();
        m_Nodes.AddRange(flow.Nodes);
        m_Nodes.Sort(static (a, b) => a.Position.CompareTo(b.Position));
        for (int i = 0; ; i++)
        {
            // With three lines that have archetypes, targetLength is 5 and the depths are 0, 0.25,
            // 0.5, 0.75 and 1; steps 1 to 3 then read Lines[0] to Lines[2]. The clamp holds later
            // steps at exactly 1.
            float depth = Math.Clamp(i / (float)(targetLength - 1), 0f, 1f);
            var line = depth == 0f || depth == 1f ? flow.GetLineAtDepth(depth)
                : i - 1 < flow.Lines.Count ? flow.Lines[i - 1] : null;
            if (line == null)
            {
                Log.Warning("Room chain: no line at step {0} (depth {1}); the main path fails.", i, depth);
                return false;
            }
            // Consecutive steps on one line share a single draw. The draw comes before the node
            // check, so even a step that goes to a node can use up a random number.
            if (!ReferenceEquals(line, m_PreviousLine))
            {
                m_Archetype = line.Archetypes.Count > 0 ? line.Archetypes[RandomStream.Range(0, line.Archetypes.Count)] : null;
                m_PreviousLine = line;
            }
            // A node that is due takes the step ahead of the line's archetype, and the last node
            // ends the sequence.
            if (nextNodeIndex < m_Nodes.Count && m_Nodes[nextNodeIndex].Position <= depth)
            {
                var node = m_Nodes[nextNodeIndex++];
                m_Steps.Add(new Step(node.TileSets, null, null, node));
                if (nextNodeIndex == m_Nodes.Count) return true;
                continue;
            }
            if (m_Archetype == null)
            {
                Log.Warning("Room chain: the line at step {0} has no archetype; the main path fails.", i);
                return false;
            }
            m_Steps.Add(new Step(m_Archetype.TileSets, m_Archetype, line, null));
        }
    }

    /// <summary>
    /// Relies on MainPathTiles holding exactly the tiles of steps 0 to j - 1 at the top of each
    /// pass.
    /// </summary>
    bool PlaceSequence()
    {
        int inRow = 0;
        int last = m_Steps.Count - 1;
        for (int j = 0; j <= last;)
        {
            var step = m_Steps[j];
            var attachTo = j == 0 ? null : MainPathTiles[j - 1];
            var tile = AddTile(attachTo, step.TileSets, last > 0 ? j / (float)last : 0f, step.Archetype);
            if (tile != null)
            {
                tile.Node = step.Node;
                tile.Line = step.Line;
                inRow = 0;
                j++;
                continue;
            }
            // A failure at index 6 takes back tile 5 and retries it; if that fails too, the path
            // is given up, so tiles 0 to 4 are never taken back.
            if (!AllowBacktracking || j < FirstBackOffIndex || BackOffs >= MaxBackOffs || inRow >= MaxBackOffsInRow) return false;
            RemoveLastConnection();
            RemoveTile(MainPathTiles[j - 1]);
            BackOffs++;
            inRow++;
            j--;
        }
        return true;
    }
}
