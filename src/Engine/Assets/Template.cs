using System.Numerics;

namespace Ashveil.Engine.Assets;

/// <summary>
/// A loaded template document: a prototype hierarchy kept outside every scene and never awakened.
/// Instances are clones that wake in the scene they are put in.
/// </summary>
public sealed class Template : Asset
{
    internal Template(string path, GameObject root) : base(path) => Root = root;

    /// <summary>The prototype. Read it, do not change it: every later instance copies it.</summary>
    public GameObject Root { get; }

    /// <summary>A woken copy in the active scene, or under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(Transform? parent = null, bool worldPositionStays = false) =>
        EngineObject.Instantiate(Root, parent, worldPositionStays);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        EngineObject.Instantiate(Root, position, rotation, parent);

    /// <summary>Destroys the prototype (on unload).</summary>
    internal void Release()
    {
        if (Root != null) EngineObject.DestroyImmediate(Root);
    }
}
