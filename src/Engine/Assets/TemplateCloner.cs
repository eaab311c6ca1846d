namespace Ashveil.Engine;

/// <summary>
/// Copies a template's prototype into a document being built, without waking it and keeping its names:
/// the copy wakes with the scene it ends up in. Same copying rules as Instantiate.
/// </summary>
internal static class TemplateCloner
{
    public static GameObject CloneUnwoken(GameObject src, Scene? scene)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(src, map, scene);
        foreach (var pair in map)
        {
            if (pair.Key is not Component sc || pair.Value is not Component dc) continue;
            foreach (var f in SerializedFields.Of(sc.GetType()))
                f.SetValue(dc, Cloner.CloneValue(f.GetValue(sc), map));
            dc.CopyFrom(sc);
        }
        return root;
    }

    static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map, Scene? scene)
    {
        var dst = new GameObject(src.name, src.transform is RectTransform, scene);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.SetActiveSelfRaw(src.activeSelf);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.CopyFrom(src.transform);
        foreach (var c in src.m_Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), true)!;
            dst.AddComponentInstance(nc, false);
            map[c] = nc;
        }
        foreach (var child in src.transform.m_Children)
        {
            var cc = CloneTree(child.gameObject, map, scene);
            scene?.RemoveRoot(cc);
            cc.transform.m_Parent = dst.transform;
            dst.transform.m_Children.Add(cc.transform);
            cc.transform.MarkDirty();
        }
        return dst;
    }
}
