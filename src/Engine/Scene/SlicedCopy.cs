namespace Ashveil.Engine.Scene;

/// <summary>
/// A copy of a large hierarchy made a slice at a time, for a game that must not stop a frame to copy it whole:
/// each <see cref="Step"/> copies up to a given number of objects and components (unwoken, out of every system's
/// sight), then the fields of the components, and the last step wakes the finished copy exactly as
/// <see cref="EngineObject.Instantiate{T}(T)"/> would have. A template destroyed before the end ends the copy
/// with nothing, its part made so far destroyed.
/// </summary>
public sealed class SlicedCopy
{
    readonly GameObject m_Template;
    readonly Scene? m_Scene;
    readonly Dictionary<EngineObject, EngineObject> m_Map = new(ReferenceEqualityComparer.Instance);
    readonly Stack<(GameObject src, GameObject? parent)> m_Todo = new();
    List<(Component src, Component dst)>? m_Pairs;
    int m_PairAt;
    GameObject? m_Root;

    public SlicedCopy(GameObject template)
    {
        m_Template = template ?? throw new ArgumentNullException(nameof(template));
        m_Scene = SceneManager.GetActiveScene();
        m_Todo.Push((template, null));
    }

    /// <summary>The woken copy once <see cref="Done"/>; null before, or when the template went.</summary>
    public GameObject? Result { get; private set; }

    public bool Done { get; private set; }

    /// <summary>Copies up to <paramref name="budget"/> objects, components or field sets; true once the copy is finished.</summary>
    public bool Step(int budget)
    {
        if (Done) return true;
        if (m_Template.IsDestroyed)
        {
            Log.Error("A sliced copy of '{0}' lost its template before it was finished; nothing is made.", m_Template.name);
            Cancel();
            return true;
        }
        budget = Math.Max(1, budget);
        while (budget > 0 && m_Todo.Count > 0)
        {
            var (src, parent) = m_Todo.Pop();
            var dst = Cloner.CloneOne(src, m_Map, m_Scene);
            if (parent != null) Cloner.Attach(dst, parent, m_Scene);
            else m_Root = dst;
            budget -= 1 + src.m_Components.Count;
            var children = src.transform.m_Children;
            // Last pushed, first copied: the children come out in their order, each with its own below it.
            for (int i = children.Count - 1; i >= 0; i--)
                if (!children[i].gameObject.IsDestroyed) m_Todo.Push((children[i].gameObject, dst));
        }
        if (m_Todo.Count > 0 || budget <= 0) return false;
        if (m_Pairs == null)
        {
            m_Pairs = new List<(Component, Component)>(m_Map.Count);
            foreach (var pair in m_Map)
                if (pair.Key is Component sc && pair.Value is Component dc) m_Pairs.Add((sc, dc));
        }
        while (budget > 0 && m_PairAt < m_Pairs.Count)
        {
            var (sc, dc) = m_Pairs[m_PairAt++];
            Cloner.CopyFieldsOf(sc, dc, m_Map);
            budget--;
        }
        if (m_PairAt < m_Pairs.Count || budget <= 0) return false;
        var root = m_Root!;
        root.name = m_Template.name + "(Clone)";
        var srcT = m_Template.transform;
        if (srcT.m_Parent != null)
        {
            root.transform.SetLocalPositionAndRotation(srcT.position, srcT.rotation);
            root.transform.localScale = srcT.lossyScale;
        }
        BehaviourLifecycle.WakeHierarchy(root);
        Result = root;
        Done = true;
        return true;
    }

    /// <summary>Gives the copy up: the part made so far is destroyed.</summary>
    public void Cancel()
    {
        if (m_Root != null && !m_Root.IsDestroyed && Result == null) EngineObject.DestroyImmediate(m_Root);
        m_Root = null;
        m_Todo.Clear();
        m_Map.Clear();
        m_Pairs = null;
        Done = true;
    }
}
