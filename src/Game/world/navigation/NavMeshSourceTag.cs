using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Marks a helper box that feeds the road's run-time navigation build and is hidden once the build is done:
/// its shape is only there for the zombies' paths, not to be seen.
/// </summary>
public class NavMeshSourceTag : Behaviour
{
    public static readonly List<MeshFilter> m_Meshes = new();
    public static readonly List<MeshRenderer> m_MeshRenderers = new();
    static readonly List<NavMeshSourceTag> s_Tags = new();

    static NavMeshSourceTag() => EngineLoop.Resetting += static () =>
    {
        m_Meshes.Clear();
        m_MeshRenderers.Clear();
        s_Tags.Clear();
    };

    public NavMeshSourceKind m_Kind = NavMeshSourceKind.Walkable;

    MeshFilter? m_Filter;
    MeshRenderer? m_Renderer;

    protected override void OnEnable()
    {
        m_Filter = GetComponent<MeshFilter>();
        m_Renderer = GetComponent<MeshRenderer>();
        if (m_Filter != null && !m_Meshes.Contains(m_Filter)) m_Meshes.Add(m_Filter);
        if (m_Renderer != null && !m_MeshRenderers.Contains(m_Renderer))
        {
            m_MeshRenderers.Add(m_Renderer);
            m_Renderer.color = new Color(0.5f, 0.5f, 0.5f, 0f);
        }
        if (!s_Tags.Contains(this)) s_Tags.Add(this);
    }

    protected override void OnDisable()
    {
        if (m_Filter != null) m_Meshes.Remove(m_Filter);
        if (m_Renderer != null) m_MeshRenderers.Remove(m_Renderer);
        s_Tags.Remove(this);
    }

    /// <summary>Adds a unit box of each enabled tag, in its transform, to the build sources.</summary>
    public static void Collect(List<NavMeshBuildSource> sources)
    {
        foreach (var tag in s_Tags)
            if (tag != null && tag.isActiveAndEnabled)
                sources.Add(NavMeshBuildSource.FromTransform(tag.transform, System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, tag.m_Kind));
    }

    public static void HideMeshRenderers()
    {
        foreach (var r in m_MeshRenderers)
            if (r != null) r.enabled = false;
    }
}
