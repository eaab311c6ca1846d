namespace Ashveil.Engine.Rendering;

/// <summary>
/// Base of everything the renderer draws. Keeps a live list of enabled renderers in active objects so the
/// renderer never walks the scene graph. Each material is drawn as one pass of the geometry.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] Material?[] m_Materials = Array.Empty<Material?>();
    bool m_OwnsFirst;
    bool m_OwnsAll;

    /// <summary>Kept with the renderer for the game's fades; the shadow map does not read them yet.</summary>
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;

    internal static readonly List<Renderer> s_Live = new();
    internal int m_LiveIndex = -1;

    static Renderer() => EngineLoop.Resetting += () =>
    {
        foreach (var r in s_Live) r.m_LiveIndex = -1;
        s_Live.Clear();
    };

    protected internal override void OnEnable()
    {
        if (m_LiveIndex >= 0) return;
        m_LiveIndex = s_Live.Count;
        s_Live.Add(this);
    }

    protected internal override void OnDisable()
    {
        int i = m_LiveIndex;
        if (i < 0) return;
        int last = s_Live.Count - 1;
        if (i < last) { s_Live[i] = s_Live[last]; s_Live[i].m_LiveIndex = i; }
        s_Live.RemoveAt(last);
        m_LiveIndex = -1;
    }

    /// <summary>The first material as shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => m_Materials.Length > 0 ? m_Materials[0] : null;
        set
        {
            if (m_Materials.Length == 0) m_Materials = new Material?[1];
            m_Materials[0] = value;
            m_OwnsFirst = false;
            m_OwnsAll = false;
        }
    }

    /// <summary>This renderer's own first material: the shared one is copied on first use, so edits stay local.</summary>
    public Material? material
    {
        get
        {
            var m = sharedMaterial;
            if (m == null) return null;
            if (!m_OwnsFirst)
            {
                m = new Material(m) { name = m.name + " (Instance)" };
                m_Materials[0] = m;
                m_OwnsFirst = true;
            }
            return m;
        }
        set => sharedMaterial = value;
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])m_Materials.Clone();
        set { m_Materials = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone(); m_OwnsFirst = false; m_OwnsAll = false; }
    }

    /// <summary>This renderer's own materials, every shared one copied on first use; the array is the renderer's.</summary>
    public Material?[] materials
    {
        get
        {
            if (!m_OwnsAll)
            {
                for (int i = m_OwnsFirst ? 1 : 0; i < m_Materials.Length; i++)
                {
                    var m = m_Materials[i];
                    if (m != null) m_Materials[i] = new Material(m) { name = m.name + " (Instance)" };
                }
                m_OwnsFirst = true;
                m_OwnsAll = true;
            }
            return m_Materials;
        }
    }

    /// <summary>The materials without copying the array (renderer use).</summary>
    internal Material?[] MaterialsRaw => m_Materials;

    /// <summary>Layer of the object, for camera culling masks.</summary>
    public int layer => gameObject.layer;

    internal override void CopyFrom(Component source)
    {
        m_OwnsFirst = false;
        m_OwnsAll = false;
    }
}
