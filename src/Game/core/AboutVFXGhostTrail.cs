/*
 * Bakes the body's active renderers into a single mesh at intervals and leaves each result
 * standing in the world until it has aged and faded. LateUpdate works in a fixed order: take a
 * snapshot if one is due, fade and remove old ones, then age and draw the rest. Switching the
 * trail off stops only new snapshots. Each item in ghostList owns its mesh, material and view
 * object, which Remove releases after fading or when this component is destroyed.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Leaves fading after-images of an animated body: while switched on it bakes the body's pose at a fixed
/// interval, draws every snapshot where the body was, and fades snapshots out once they are old enough.
/// The body is the rig of mesh renderers under this object.
/// </summary>
public class AboutVFXGhostTrail : Behaviour
{
    public const string OpacityProperty = "_Opacity";

    public bool openGhostTrail;
    public Material? ghostMaterial;
    public float intervalTime = 0.1f;
    public float lifeTime = 0.2f;
    public float fadeTime = 0.3f;

    public float updateTime;
    public readonly List<AboutVFXGhostItem> ghostList = new();
    MeshRenderer[] skinnedMesh = Array.Empty<MeshRenderer>();

    // Reused while baking, so a snapshot allocates only its own mesh.
    readonly List<Vector3> m_Vertices = new();
    readonly List<Vector3> m_Normals = new();
    readonly List<int> m_Triangles = new();

    protected override void Start()
    {
        skinnedMesh = GetComponentsInChildren<MeshRenderer>();
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (openGhostTrail)
        {
            updateTime += dt;
            if (updateTime >= intervalTime)
            {
                // Reset to zero, so a frame yields at most one snapshot and the overshoot is
                // dropped: with an interval of 0.1 and frames of 0.03, one is taken every fourth
                // frame, at 0.12.
                updateTime = 0f;
                TakeSnapshot();
            }
        }
        if (ghostList.Count == 0) return;

        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = ghostList.Count - 1; i >= 0; i--)
        {
            var g = ghostList[i];
            // Age grows in the later loop: with frames of 0.1 and a lifeTime of 0.2 this test sees
            // 0, 0.1, 0.2, then 0.3, so fading starts on the fourth frame.
            if (g.Age <= lifeTime) continue;
            // A fadeTime of zero or less removes the ghost on its first frame past lifeTime.
            g.FadeLerp += fadeTime > 0f ? dt / fadeTime : float.PositiveInfinity;
            g.Alpha = Mathf.Lerp(1f, 0f, g.FadeLerp);
            if (g.FadeLerp > 1f)
            {
                Remove(g);
                ghostList.RemoveAt(i);
            }
            else SetAlpha(g.Mat, g.Alpha);
        }
        int layer = gameObject.layer;
        for (int i = 0; i < ghostList.Count; i++)
        {
            var g = ghostList[i];
            g.Age += dt;
            Draw(g, layer);
        }
    }

    void TakeSnapshot()
    {
        if (ghostMaterial == null) return;
        var mesh = Bake();
        if (mesh == null) return;
        // Each ghost needs its own copy, since SetAlpha changes the material and ghosts fade at
        // different times.
        var mat = new Material(ghostMaterial) { name = ghostMaterial.name + " (Ghost)" };
        if (mat.renderQueue < Material.TransparentQueue) mat.renderQueue = Material.TransparentQueue;
        SetAlpha(mat, 1f);
        ghostList.Add(new AboutVFXGhostItem(mesh, transform.localToWorldMatrix, mat));
    }

    /// <summary>The body's current pose as one mesh in this object's local space.</summary>
    Mesh? Bake()
    {
        m_Vertices.Clear(); m_Normals.Clear(); m_Triangles.Clear();
        var toLocal = transform.worldToLocalMatrix;
        foreach (var r in skinnedMesh)
        {
            if (r == null || !r.isActiveAndEnabled) continue;
            var src = r.mesh;
            if (src == null) continue;
            // Row-vector order: renderer space to world first, then world into this object's
            // space.
            var m = r.transform.localToWorldMatrix * toLocal;
            int start = m_Vertices.Count;
            var v = src.vertices; var n = src.normals; var t = src.triangles;
            for (int i = 0; i < v.Length; i++)
            {
                m_Vertices.Add(Vector3.Transform(v[i], m));
                m_Normals.Add(i < n.Length ? Vector3.Normalize(Vector3.TransformNormal(n[i], m)) : Vector3.UnitY);
            }
            // Indices move past the vertices of earlier renderers: after one with 24 vertices,
            // index 0 of the next becomes 24.
            for (int i = 0; i < t.Length; i++) m_Triangles.Add(t[i] + start);
        }
        if (m_Vertices.Count == 0) return null;
        return new Mesh
        {
            name = name + " ghost",
            vertices = m_Vertices.ToArray(),
            normals = m_Normals.ToArray(),
            triangles = m_Triangles.ToArray(),
        };
    }

    static void SetAlpha(Material mat, float alpha)
    {
        mat.SetFloat(OpacityProperty, alpha);
        var c = mat.color;
        mat.color = new Color(c.r, c.g, c.b, alpha);
    }

    static void Draw(AboutVFXGhostItem g, int layer)
    {
        // Built once and without a parent, so the view stays put as the body moves on; only its
        // layer is refreshed each frame.
        if (g.View == null)
        {
            var go = new GameObject("Ghost");
            go.AddComponent<MeshFilter>().sharedMesh = g.Mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = g.Mat;
            if (Matrix4x4.Decompose(g.Matrix, out var scale, out var rot, out var pos))
            {
                go.transform.position = pos;
                go.transform.rotation = rot;
                go.transform.localScale = scale;
            }
            g.View = go;
        }
        g.View.layer = layer;
    }

    static void Remove(AboutVFXGhostItem g)
    {
        if (g.View != null) DestroyImmediate(g.View);
        g.View = null;
        DestroyImmediate(g.Mesh);
        DestroyImmediate(g.Mat);
    }

    protected override void OnDestroy()
    {
        foreach (var g in ghostList) Remove(g);
        ghostList.Clear();
    }
}
