using System.Collections;

namespace Ashveil.Engine.BehaviourTree;

/// <summary>
/// Base of components driven by a behaviour tree. Derived types offer methods and properties to their
/// trees with <see cref="BTMethodAttribute"/> and <see cref="BTPropertyAttribute"/>; the owner ticks the
/// tree when it wants (the agent does not tick itself).
/// </summary>
public class BTAgent : Behaviour
{
    BTTree? m_Tree;
    readonly BTRunState m_State = new();

    /// <summary>Name of the current tree, or null without one.</summary>
    public string? CurrentTreeName => m_Tree?.Name;

    public bool HasTree => m_Tree != null;

    /// <summary>Loads (or finds already loaded) the tree <paramref name="name"/> for this agent type. The current tree is unchanged.</summary>
    public bool LoadTree(string name) => BTWorkspace.GetTree(name, GetType()) != null;

    /// <summary>
    /// Makes the tree <paramref name="name"/> current in place of the previous one, starting from its root.
    /// When it cannot be loaded the previous tree stays current and false is returned.
    /// </summary>
    public bool SetCurrentTree(string name)
    {
        var tree = BTWorkspace.GetTree(name, GetType());
        if (tree == null) return false;
        m_Tree = tree;
        m_State.Prepare(tree.NodeCount);
        return true;
    }

    /// <summary>Drops the current tree; ticks then fail.</summary>
    public void ClearTree() { m_Tree = null; m_State.Clear(); }

    /// <summary>Forgets where the current tree was running, so the next tick starts at its root.</summary>
    public void ResetTree() => m_State.Clear();

    /// <summary>One tick of the current tree; failure without a tree.</summary>
    public BTStatus TickTree()
    {
        var tree = m_Tree;
        if (tree == null) return BTStatus.Failure;
        try { return tree.Root.Tick(this, m_State); }
        catch (Exception e)
        {
            Log.Error("Behaviour tree '{0}.xml' failed on '{1}': {2}", tree.Name, name, e);
            m_State.Clear();
            return BTStatus.Failure;
        }
    }

    // ---- offered to every tree ----

    [BTMethod]
    public static void LogMessage(string message) => Log.Info("{0}", message);

    [BTMethod]
    public static void ListAdd(IList list, object item) => list.Add(item);

    [BTMethod]
    public static void ListClear(IList list) => list.Clear();

    [BTMethod]
    public static bool ListContains(IList list, object item) => list.Contains(item);

    [BTMethod]
    public static int ListLength(IList list) => list.Count;

    [BTMethod]
    public static bool ListRemove(IList list, object item)
    {
        int i = list.IndexOf(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
