using Ashveil.Engine;

namespace Ashveil;

public static class TransformExtension
{
    /// <summary>
    /// The descendant of that name (or "a/b" path): the node's own child lookup first, then each child's
    /// subtree in sibling order; the first hit wins.
    /// </summary>
    public static Transform? GetTransformInChildEx(this Transform node, string name)
    {
        if (node == null || string.IsNullOrEmpty(name)) return null;
        var hit = node.Find(name);
        if (hit != null) return hit;
        for (int i = 0; i < node.childCount; i++)
        {
            hit = node.GetChild(i).GetTransformInChildEx(name);
            if (hit != null) return hit;
        }
        return null;
    }
}
