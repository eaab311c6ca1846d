using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Pick-up copies by template: one taken from the level waits hidden for the next drop of its kind, so a fight's
/// steady stream of loot does not build new objects. A level stocks its shelves at load with copies built ahead
/// for what its zombies can drop (<see cref="PickupStock"/>); a shelf that runs dry builds again.
/// </summary>
public static class PickupPool
{
    const int LoadPriority = 50;

    /// <summary>The waiting copies of one template.</summary>
    public sealed class Shelf
    {
        internal readonly Stack<Pickable> m_Waiting = new();
        internal readonly string m_Path;
        // Copies asked for ahead while the template loads; a second ask raises it rather than loading twice.
        internal int m_StockWanted;
        internal bool m_StockLoading;
        internal bool m_Stocked;

        internal Shelf(string path) => m_Path = path;

        public int Waiting => m_Waiting.Count;

        /// <summary>Drops destroyed copies (a scene change takes waiting copies with the level).</summary>
        internal void Prune()
        {
            if (m_Waiting.Count == 0) return;
            bool stale = false;
            foreach (var p in m_Waiting) if (p == null) { stale = true; break; }
            if (!stale) return;
            var live = m_Waiting.Where(p => p != null).ToArray();
            m_Waiting.Clear();
            for (int i = live.Length - 1; i >= 0; i--) m_Waiting.Push(live[i]);
        }

        internal void Return(Pickable pickable)
        {
            pickable.gameObject.SetActive(false);
            m_Waiting.Push(pickable);
        }

        internal Pickable? Peek()
        {
            while (m_Waiting.Count > 0)
            {
                var p = m_Waiting.Peek();
                if (p != null) return p;
                m_Waiting.Pop();
            }
            return null;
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

    /// <summary>Copies built since start-up, for drops that found their shelf empty.</summary>
    public static int Built { get; private set; }

    static PickupPool() => EngineLoop.Resetting += s_Shelves.Clear;

    public static Shelf ShelfOf(string assetPath)
    {
        if (!s_Shelves.TryGetValue(assetPath, out var shelf)) s_Shelves[assetPath] = shelf = new Shelf(assetPath);
        return shelf;
    }

    // The record a drop made (or took back) for the pick-up about to be shown: the copy showing it may hand it on.
    static ItemData? s_DropRecord;

    /// <summary>
    /// A zombie's drop of a plain stack: the record the next copy of the template holds from its last drop when
    /// nobody else took it (the bag merged its count, or it was used on the spot), else a new one.
    /// </summary>
    public static ItemData DropRecord(DataTable_Item item, int count)
    {
        ItemData? record = null;
        if (!string.IsNullOrEmpty(item.PickupItem)
            && s_Shelves.TryGetValue(AssetUtility.EntityPath(item.PickupItem, EntityType.Pickable), out var shelf))
        {
            var next = shelf.Peek();
            if (next?.m_SpareRecord != null)
            {
                record = next.m_SpareRecord;
                next.m_SpareRecord = null;
                record.ItemID = item.Id;
                record.Count = count;
                record.State = ItemState.None;
            }
        }
        record ??= new ItemData(item.Id, count);
        s_DropRecord = record;
        return record;
    }

    /// <summary>Shows a pick-up for the request: a waiting copy when there is one, else a new copy of the template.</summary>
    public static void Create(in PickupRequest request)
    {
        string path = request.AssetPath;
        var shelf = ShelfOf(path);
        bool dropRecord = ReferenceEquals(request.Data, s_DropRecord);
        s_DropRecord = null;
        var reused = shelf.Take();
        if (reused != null)
        {
            reused.m_OwnsRecord = dropRecord;
            var go = reused.gameObject;
            go.transform.SetParent(request.Parent, false);
            go.transform.position = request.Position;
            Tools.SetupPickable(go, request.Data, request.To, request.Jump);
            go.SetActive(true);
            return;
        }
        if (shelf.m_Stocked) Log.Debug("Pick-up shelf {0} ran dry; a new copy is built.", path);
        LoadCopy(request, path, shelf, dropRecord);
    }

    /// <summary>
    /// Builds copies of a template ahead, hidden, until its shelf holds at least count waiting; the building
    /// happens once the template has loaded. A template that fails to load is logged and leaves the shelf as it was.
    /// </summary>
    public static void Stock(string templateName, int count)
    {
        if (string.IsNullOrEmpty(templateName) || count <= 0) return;
        var shelf = ShelfOf(AssetUtility.EntityPath(templateName, EntityType.Pickable));
        shelf.m_Stocked = true;
        shelf.Prune();
        shelf.m_StockWanted = Math.Max(shelf.m_StockWanted, count);
        if (shelf.m_StockLoading || shelf.Waiting >= shelf.m_StockWanted) return;
        var resource = GameEntry.GetComponent<ResourceComponent>();
        if (resource == null)
        {
            Log.Error("not this search path {0}", shelf.m_Path);
            return;
        }
        shelf.m_StockLoading = true;
        resource.LoadAsset(shelf.m_Path, LoadPriority, new LoadAssetCallbacks(
            (_, asset, _, _) => BuildStock(shelf, asset),
            (_, _, _) =>
            {
                shelf.m_StockLoading = false;
                shelf.m_StockWanted = 0;
                Log.Error("not this search path {0}", shelf.m_Path);
            }));
    }

    // Each copy wakes once here (its renderers make their materials now, not at the drop) and is hidden at
    // once: its Start, and so its first appearance, waits for the drop that shows it.
    static void BuildStock(Shelf shelf, object asset)
    {
        shelf.m_StockLoading = false;
        shelf.Prune();
        var holder = Holder();
        while (shelf.Waiting < shelf.m_StockWanted)
        {
            var copy = ResourceComponent.Backend.Instantiate(asset, holder.transform);
            var pickable = copy != null ? copy.GetComponent<Pickable>() : null;
            if (copy == null || pickable == null)
            {
                Log.Error("Pick-up template {0} has no pick-up component.", shelf.m_Path);
                if (copy != null) EngineObject.Destroy(copy);
                break;
            }
            WakeHidden(copy.transform);
            Physics.PrepareContacts(copy.transform);
            copy.SetActive(false);
            pickable.m_Shelf = shelf;
            // Its first drop's record comes with it.
            pickable.m_SpareRecord = new ItemData();
            shelf.m_Waiting.Push(pickable);
        }
        shelf.m_StockWanted = 0;
    }

    // Children authored hidden (the landed effect, the glow) wake here too: each renderer makes its material
    // at its first wake, which would otherwise come at the landing of the drop.
    static void WakeHidden(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var go = child.gameObject;
            bool hidden = !go.activeSelf;
            if (hidden) go.SetActive(true);
            WakeHidden(child);
            if (hidden) go.SetActive(false);
        }
    }

    static GameObject? s_Holder;

    static GameObject Holder()
    {
        // One per level: a scene change destroys it with the copies it holds.
        if (s_Holder != null) return s_Holder;
        s_Holder = new GameObject("PickupStock");
        return s_Holder;
    }

    // Apart from Create: a lambda capturing its locals would build its closure at every drop, a reused copy's too.
    static void LoadCopy(PickupRequest r, string path, Shelf shelf, bool dropRecord)
    {
        Built++;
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
                if (pickable != null)
                {
                    pickable.m_Shelf = shelf;
                    pickable.m_OwnsRecord = dropRecord;
                }
                // A template kept inactive while loaded gives inactive copies: a pick-up lies in the level at once.
                if (!copy.activeSelf) copy.SetActive(true);
            },
            (_, _, _) => Log.Error("not this search path {0}", path)));
    }
}
