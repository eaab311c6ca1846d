using System.Numerics;

namespace Ashveil.Engine.Navigation;

/// <summary>
/// Marks a box on an object as ground or obstacle for run-time navigation builds. Registered while enabled;
/// a build collects every registered box at the moment it is asked for.
/// </summary>
public class NavMeshSource : Behaviour
{
    /// <summary>Box centre in the object's local space.</summary>
    public Vector3 m_Center;
    /// <summary>Box size in the object's local space (scaled by the transform).</summary>
    public Vector3 m_Size = Vector3.One;
    public NavMeshSourceKind m_Kind = NavMeshSourceKind.Walkable;

    static readonly List<NavMeshSource> s_All = new();
    static bool s_Hooked;

    public static IReadOnlyList<NavMeshSource> All => s_All;

    protected internal override void OnEnable()
    {
        Hook();
        if (!s_All.Contains(this)) s_All.Add(this);
    }

    protected internal override void OnDisable() => s_All.Remove(this);

    /// <summary>This component's box in world space.</summary>
    public NavMeshBuildSource ToBuildSource() => NavMeshBuildSource.FromTransform(transform, m_Center, m_Size, m_Kind);

    /// <summary>Empties <paramref name="results"/> and fills it with the boxes of every enabled source.</summary>
    public static void Collect(List<NavMeshBuildSource> results)
    {
        results.Clear();
        for (int i = 0; i < s_All.Count; i++)
        {
            var s = s_All[i];
            if (s == null) continue;
            results.Add(s.ToBuildSource());
        }
    }

    static void Hook()
    {
        if (s_Hooked) return;
        s_Hooked = true;
        EngineLoop.Resetting += static () => s_All.Clear();
    }
}
