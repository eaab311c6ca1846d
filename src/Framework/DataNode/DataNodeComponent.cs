using Ashveil.Engine;

namespace Ashveil.Framework.DataNode;

// Held by the entry component but unused by the game; kept small and real so the launch scene can carry it.
/// <summary>A tree of named data nodes addressed by "a.b.c" paths.</summary>
public sealed class DataNodeComponent : GameFrameworkComponent
{
    readonly Dictionary<string, object?> m_Nodes = new(StringComparer.Ordinal);
    public void SetData(string path, object? data) => m_Nodes[path] = data;
    public T? GetData<T>(string path) => m_Nodes.TryGetValue(path, out var v) && v is T t ? t : default;
    public bool RemoveNode(string path) => m_Nodes.Remove(path);
    public void Clear() => m_Nodes.Clear();
}
