using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Pick-up copies by template: one taken from the level waits hidden for the next drop of its kind, so a fight's
/// steady stream of loot does not build new objects.
/// </summary>
public static class PickupPool
{
    const int LoadPriority = 50;

    /// <summary>The waiting copies of one template.</summary>
    public sealed class Shelf
    {
        internal readonly Stack<Pickable> m_Waiting = new();

        public int Waiting => m_Waiting.Count;

        internal void Return(Pickable pickable)
        {
            pickable.gameObject.SetActive(false);
            m_Waiting.Push(pickable);
        }

        internal Pickable? Take()
        {
            while (m_Waiting.Count > 0)
            {
                var p = m_Waiting.Pop();
                // A scene change destroys waiting copies with the rest of the level.
                if (p != null) return p;
            }
            return null;
        }
    }

    static readonly Dictionary<string, Shelf> s_Shelves = new();

    static PickupPool() => EngineLoop.Resetting += s_Shelves.Clear;

    public static Shelf ShelfOf(string assetPath)
    {
        if (!s_Shelves.TryGetValue(assetPath, out var shelf)) s_Shelves[assetPath] = shelf = new Shelf();
        return shelf;
    }

    /// <summary>Shows a pick-up for the request: a waiting copy when there is one, else a new copy of the template.</summary>
    public static void Create(in PickupRequest request)
    {
        string path = request.AssetPath;
        var shelf = ShelfOf(path);
        var reused = shelf.Take();
        if (reused != null)
        {
            var go = reused.gameObject;
            go.transform.SetParent(request.Parent, false);
            go.transform.position = request.Position;
            Tools.SetupPickable(go, request.Data, request.To, request.Jump);
            go.SetActive(true);
            return;
        }
        LoadCopy(request, path, shelf);
    }

    // Apart from Create: a lambda capturing its locals would build its closure at every drop, a reused copy's too.
    static void LoadCopy(PickupRequest r, string path, Shelf shelf)
    {
        var resource = GameEntry.GetComponent<ResourceComponent>();
        if (resource == null)
        {
            Log.Error("not this search path {0}", path);
            return;
        }
        resource.LoadAsset(path, LoadPriority, new LoadAssetCallbacks(
            (_, asset, _, _) =>
            {
                var copy = ResourceComponent.Backend.Instantiate(asset, r.Parent);
                if (copy == null) { Log.Error("not this search path {0}", path); return; }
                copy.transform.position = r.Position;
                Tools.SetupPickable(copy, r.Data, r.To, r.Jump);
                var pickable = copy.GetComponent<Pickable>();
                if (pickable != null) pickable.m_Shelf = shelf;
                // A template kept inactive while loaded gives inactive copies: a pick-up lies in the level at once.
                if (!copy.activeSelf) copy.SetActive(true);
            },
            (_, _, _) => Log.Error("not this search path {0}", path)));
    }
}
