/*
 * Turns the drag of an item out of its slot into an action in the level. PlacingPress starts
 * loading the preview and the aiming marker, PlacingDrag aims again through MoveElement, and the
 * aim is kept in _possible, _cacheGrid, _TargetPos and m_Target. OnPointerUp drops what is not
 * needed, and PlacingEnd either cancels or lets OnDefenseItem act on the stored aim and spend a
 * unit. OnPointerUp has to come before PlacingEnd, which clears the m_Placing flag it tests.
 * Templates arrive by callback, possibly after the drag, so the callbacks test m_Placing as well.
 */
using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// The placing mode: a trap or wall is dragged onto a lit grid cell and built there, a missile is aimed at a
// point near the hero, a medicine pack is dragged onto a friend. One unit is spent per use, from the saved bag.
public partial class DragItem
{
    public const string CancelName = "cancel";
    public const string ElementPathFormat = "Assets/Res/Entity/{0}.prefab";
    public const string AreaPathFormat = "Assets/Res/Entity/Area/{0}.prefab";
    public const int CarItemId = 501002;
    public const float MissileReach = 7f;
    /// <summary>The aim sits above the finger so that the finger does not hide it.</summary>
    public const float AimLift = 150f;
    const float AimRadius = 1f;
    const float Lift = 0.2f;
    const int LoadPriority = 50;
    const string CancelOver = "88FFD4CC", CancelIdle = "000000CC";

    public GameObject? m_Show;
    public CanvasGroup? m_Back;
    public AreaType m_AreaType;
    public Role? m_Target;
    Image? _CacheImageCancel;
    public bool drag;
    GameObject? _cacheObj;
    ZGrid? _cacheGrid;
    IntVector2 _cacheGridPos;
    /// <summary>
    /// Written while aiming and read when the drag ends; OnDefenseItem acts on nothing without it
    /// and clears it afterwards, so one aim is used once.
    /// </summary>
    bool _possible;
    GameObject? _cacheArea;
    Vector3 _TargetPos;
    /// <summary>
    /// Holds one entry for each successful load, including loads that came too late to be shown, so
    /// that ReleasePlacing can unload them.
    /// </summary>
    readonly List<object> m_Asset = new();
    /// <summary>
    /// Kept between events so that a template that finishes loading while the finger rests can be
    /// placed at once.
    /// </summary>
    Vector2 m_PointerAt;
    bool m_Placing;
    /// <summary>
    /// True while _cacheArea matches m_AreaType. The aiming code waits for it before it moves the
    /// marker or the car preview.
    /// </summary>
    bool m_AreaLoaded;
    readonly List<Entity> m_Friends = new();
    Ashveil.Framework.Resource.LoadAssetSuccessCallback? m_OnElement, m_OnArea;
    Ashveil.Framework.Resource.LoadAssetFailureCallback? m_OnLoadFailed;
    static readonly int s_GridMask = 1 << Layers.Grid;

    /// <summary>Whether the last aim would build or cast (for the screens and tests).</summary>
    public bool Possible => _possible;
    public GameObject? Preview => _cacheObj;
    public GameObject? Area => _cacheArea;
    public Vector3 TargetPos => _TargetPos;
    public IntVector2 CellPos => _cacheGridPos;

    DataTable_Item? Row => itemObject?.item?.Table;
    static bool IsElementRow(DataTable_Item r) => r.ItemType == 5 && r.ItemType2 == 1;
    static bool IsMissileRow(DataTable_Item r) => r.ItemType == 3 && r.ItemType2 == 2;
    static bool IsMedicineRow(DataTable_Item r) => r.ItemType == 3 && r.ItemType2 == 1;
    static bool IsCarRow(DataTable_Item r) => r.Id == CarItemId;
    static bool IsSpecialRow(DataTable_Item r) => IsMissileRow(r) || IsMedicineRow(r) || IsCarRow(r);

    /// <summary>Items used in the world by dragging; nothing is in the camp.</summary>
    public bool UsesPlacing
    {
        get
        {
            var r = Row;
            // A car has no test of its own here: it is placed by dragging if its row is also an
            // element row.
            return !InCamp && r != null && (IsElementRow(r) || IsMissileRow(r) || IsMedicineRow(r));
        }
    }

    void PlacingPress(PointerEventData e)
    {
        var r = Row;
        m_Placing = r != null && UsesPlacing;
        if (!m_Placing || r == null) return;
        // A drag that was called off must not leave the next one valid or aimed at an old grid.
        _possible = false;
        _cacheGrid = null;
        drag = false;
        m_PointerAt = e.position;
        FindPlacingNodes();
        if (m_Show != null)
        {
            var img = m_Show.GetComponent<Image>();
            if (img != null) { var c = img.color; c.a = 0; img.color = c; }
        }
        // A missile has no preview object, just the marker.
        if (!IsMissileRow(r)) ShowElement();
        // The car is tested first; what is left after car and missile is medicine, which gets the
        // line. Ordinary elements show no marker, as they snap to a cell.
        if (IsSpecialRow(r)) ShowArea(IsCarRow(r) ? AreaType.Arrow : IsMissileRow(r) ? AreaType.Point : AreaType.Line);
        MoveCursor(e.position);
        if (m_Back != null) m_Back.alpha = 0;
        ShowCancel(true);
        // Items aimed freely need no cells, so the grid is hidden until OnPointerUp shows it
        // again.
        if (IsSpecialRow(r)) Tools.HideGrid();
    }

    static void ShowCancel(bool show)
    {
        if (Game.UI?.GetUIForm(UIFormId.InventoryForm) is InventoryForm form) form.ShowCancelBtn(show);
    }

    void FindPlacingNodes()
    {
        if (m_Show == null && draggedItemBox != null) m_Show = draggedItemBox.Find("Show")?.gameObject;
        if (m_Back == null && oldSlot != null)
        {
            var bag = oldSlot.GetComponentInParent<BagController>();
            // The canvas group sits two levels above the bag. It is made transparent during the
            // drag so that the level can be seen, and OnPointerUp restores it.
            var above = bag != null ? bag.transform.parent?.parent : null;
            m_Back = above != null ? above.GetComponent<CanvasGroup>() : null;
        }
    }

    void MoveCursor(Vector2 at)
    {
        if (m_Show == null) return;
        if (m_Show.transform is RectTransform r && r.parent is RectTransform layer &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(layer, at, null, out var local))
        {
            // The local point is measured from the parent's pivot. Putting both anchors there lets
            // it be used as anchoredPosition without an offset.
            r.anchorMin = r.anchorMax = layer.pivot;
            r.anchoredPosition = local;
        }
    }

    void PlacingDrag(PointerEventData e)
    {
        // The dragged item lies under the pointer and would hide the cancel button from the
        // raycast that is read below. PlacingEnd turns this back on.
        if (m_Group != null) m_Group.blocksRaycasts = false;
        m_PointerAt = e.position;
        MoveCursor(e.position);
        if (m_Show != null && !m_Show.activeSelf) m_Show.SetActive(true);
        MoveElement();
        var over = e.pointerCurrentRaycast.gameObject;
        bool onCancel = over != null && over.name == CancelName;
        // Remembered at the first hover, because the button has to get its idle colour back once
        // the pointer has left it and no longer reports it.
        if (onCancel && _CacheImageCancel == null) _CacheImageCancel = over!.GetComponent<Image>();
        if (_CacheImageCancel != null) _CacheImageCancel.color = Tools.HexToColor(onCancel ? CancelOver : CancelIdle);
        drag = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!m_Placing || eventData.button != PointerEventData.InputButton.Left) return;
        var r = Row;
        // A valid preview is left standing, since OnDefenseItem turns that same object into the
        // built element.
        if (!_possible || !drag) DestroyPreview();
        if (m_Back != null) m_Back.alpha = 1;
        if (r != null && IsSpecialRow(r))
        {
            Tools.ShowGrid();
            DestroyArea();
            // The use needs m_Target and not the preview, so the preview goes even when the aim
            // was valid.
            if (IsMedicineRow(r)) DestroyPreview();
        }
        ShowCancel(false);
        if (m_SingleData)
        {
            GameEvents.Fire(this, OnBagDataChangedEventArgs.Create());
            // Runs after ShowGrid above, so with m_SingleData the grid ends up hidden.
            Tools.HideGrid();
        }
        // A press that never moved ends here: no drag end follows it.
        if (!drag) m_Placing = false;
        drag = false;
    }

    void PlacingEnd(PointerEventData e)
    {
        m_Placing = false;
        if (m_Group != null) m_Group.blocksRaycasts = true;
        var over = e.pointerCurrentRaycast.gameObject;
        // Cancelling returns before OnDefenseItem, so nothing is spent even if the last aim was
        // valid.
        if (over != null && over.name == CancelName)
        {
            DestroyPreview();
            DestroyArea();
            if (_CacheImageCancel != null) _CacheImageCancel.color = Tools.HexToColor(CancelIdle);
            if (m_Show != null) m_Show.SetActive(false);
            // A bag change that came during the drag is shown now, or closing would write the old slots back.
            BagOfSlot()?.OnDragEnded();
            return;
        }
        // Looked up before the use, because spending the last unit removes this widget.
        var bag = BagOfSlot();
        bag?.HideDescribe();
        OnDefenseItem();
        // A bag change that came during the drag is shown now that it is over.
        bag?.OnDragEnded();
    }

    BagController? BagOfSlot() => oldSlot != null ? oldSlot.GetComponentInParent<BagController>() : null;

    // ---- templates ----

    void ShowElement()
    {
        var r = Row;
        if (r == null) return;
        m_OnElement ??= OnElementLoaded;
        m_OnLoadFailed ??= OnLoadFailed;
        ResourceComponent.Backend.LoadAsset(string.Format(CultureInfo.InvariantCulture, ElementPathFormat, r.PrefabPath), null, LoadPriority, m_OnElement, m_OnLoadFailed, null);
    }

    void OnElementLoaded(string path, object asset, float duration, object? userData)
    {
        // Recorded before the m_Placing test, so an asset that arrives after the drag is still
        // unloaded later.
        m_Asset.Add(asset);
        if (!m_Placing) return;
        // Two quick presses can have two loads under way; the later arrival replaces the earlier
        // preview instead of leaving it in the level.
        DestroyPreview();
        _cacheObj = ResourceComponent.Backend.Instantiate(asset, GameServices.SceneRoot.FightSceneRoot);
        if (_cacheObj == null) return;
        if (!_cacheObj.activeSelf) _cacheObj.SetActive(true);
        // The preview moves about without its colliders; InitElement switches them on once it is
        // built.
        SetColliders(_cacheObj, false);
        RefreshElementPos();
    }

    public void ShowArea(AreaType type)
    {
        m_AreaType = type;
        // Cleared before the load, so that a marker left from another type is not moved by the
        // rules of the new one.
        m_AreaLoaded = false;
        m_OnArea ??= OnAreaLoaded;
        m_OnLoadFailed ??= OnLoadFailed;
        ResourceComponent.Backend.LoadAsset(string.Format(CultureInfo.InvariantCulture, AreaPathFormat, type.ToString()), null, LoadPriority, m_OnArea, m_OnLoadFailed, null);
    }

    void OnAreaLoaded(string path, object asset, float duration, object? userData)
    {
        m_Asset.Add(asset);
        if (!m_Placing) return;
        DestroyArea();
        _cacheArea = ResourceComponent.Backend.Instantiate(asset, GameServices.SceneRoot.FightSceneRoot);
        if (_cacheArea == null) return;
        if (!_cacheArea.activeSelf) _cacheArea.SetActive(true);
        m_AreaLoaded = true;
        RefreshElementPos();
    }

    static void OnLoadFailed(string path, string error, object? userData) => Log.Error("path error, {0}", path);

    static void SetColliders(GameObject go, bool on)
    {
        var element = go.GetComponent<Element>();
        if (element == null) return;
        if (element.VirtualCollider != null) element.VirtualCollider.enabled = on;
        if (element.RealCollider != null) element.RealCollider.enabled = on;
    }

    public void RefreshElementPos() => MoveElement();

    // ---- aiming ----

    public void MoveElement()
    {
        var cam = CameraController.Instance?.m_MainCamera;
        var r = Row;
        if (cam == null || r == null) return;
        var ray = cam.ScreenPointToRay(new Vector3(m_PointerAt.X, m_PointerAt.Y + AimLift, 0));
        // The sphere, 1 unit in radius, also catches a grid that the ray narrowly misses, and the
        // mask leaves out other layers. On a miss the last aim stays as it was, _possible
        // included.
        if (!Physics.SphereCast(ray, AimRadius, out var hit, float.PositiveInfinity, s_GridMask)) return;
        if (IsSpecialRow(r)) MoveElementWithFinger(hit);
        else if (_cacheObj != null) MoveElementWithGrid(hit);
    }

    public void MoveElementWithGrid(RaycastHit hit)
    {
        _cacheGrid = hit.collider != null ? hit.collider.GetComponent<ZGrid>() : null;
        if (_cacheGrid == null || _cacheObj == null) return;
        _cacheGridPos = _cacheGrid.WorldToGrid(hit.point, IntVector2.one);
        // A cell has to be free for a 1 by 1 footprint and also pass CheckGridCell. The preview
        // snaps to the cell either way and shows red when one of the two fails.
        _possible = _cacheGrid.Fits(_cacheGridPos, IntVector2.one) == FitStatus.Fits
                    && Tools.CheckGridCell(_cacheGrid.GetGridCell(_cacheGridPos));
        _cacheObj.transform.position = _cacheGrid.GridToWorld(_cacheGridPos, IntVector2.one);
        RefreshGreenRed(_possible, false);
    }

    public void MoveElementWithFinger(RaycastHit hit)
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        var r = Row;
        if (hero == null || r == null) return;
        var o = hero.transform.position + Vector3.UnitY * Lift;
        var to = hit.point - o;
        // Normalizing a zero vector gives NaN, so an aim right at the hero's raised position falls
        // back to the Z axis.
        var d = to.LengthSquared() > 1e-8f ? Vector3.Normalize(to) : Vector3.UnitZ;
        if (IsCarRow(r) && m_AreaLoaded && _cacheObj != null)
        {
            // The car stands 1.2 units from the hero towards the aim, not under the finger. Its
            // yaw is measured from the Z axis: a direction of (1, 0, 0) gives Atan2(1, 0), a
            // quarter turn.
            _cacheObj.transform.position = o + 1.2f * d;
            _cacheObj.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), 0, 0);
        }
        _cacheGrid = hit.collider != null ? hit.collider.GetComponent<ZGrid>() : null;
        if (m_AreaLoaded && _cacheArea != null)
        {
            var area = _cacheArea.transform;
            switch (m_AreaType)
            {
                case AreaType.Arrow:
                    var arrow = area.Find("InnerArrow");
                    if (arrow != null)
                    {
                        arrow.position = o;
                        // Reverses the sense of the angle and changes degrees to radians: 90
                        // becomes 270, or 1.5 pi.
                        arrow.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (360f - AimTools.GetAngleByVec3(d)) * MathF.PI / 180f);
                    }
                    break;
                case AreaType.Point:
                    var outer = area.Find("OuterCircle");
                    if (outer != null) outer.position = o;
                    // Caps the distance but keeps the direction: a hit 10 units away gives a
                    // target 7 units away, a hit 4 units away is the target itself.
                    float reach = MathF.Min(Vector3.Distance(o, hit.point), MissileReach);
                    _TargetPos = o + reach * d;
                    var inner = area.Find("InnerCircle");
                    if (inner != null) inner.position = _TargetPos + Vector3.UnitY * Lift;
                    break;
                case AreaType.Line:
                    AimAtFriend(hero, hit.point, area);
                    break;
            }
        }
        // Unlike MoveElementWithGrid, this asks for no free cell: touching a grid is enough, and
        // the flag then stays set until the use or the next press.
        if (_cacheGrid != null) _possible = true;
    }

    void AimAtFriend(Role hero, Vector3 at, Transform area)
    {
        if (_cacheObj != null) _cacheObj.transform.position = at;
        // The controlled hero is the fallback, so m_Target is set even when no active hero is
        // found nearer than 999 units.
        m_Target = hero;
        float best = 999f;
        m_Friends.Clear();
        Game.Entity?.GetEntityGroup(EntityExtension.HeroGroup)?.GetAllEntities(m_Friends);
        foreach (var e in m_Friends)
        {
            if (e.Logic is not Role friend || !friend.gameObject.activeInHierarchy) continue;
            float dist = Vector3.Distance(friend.transform.position, at);
            // The distance is taken from the aim point, not from the hero; on a tie the friend
            // found first stays.
            if (dist < best) { best = dist; m_Target = friend; }
        }
        // The list is reused from one aim to the next; emptying it keeps it from holding entities
        // in between.
        m_Friends.Clear();
        var line = area.GetComponentInChildren<LineRenderer>(true);
        if (line != null)
        {
            line.positionCount = 2;
            line.SetPosition(0, at + Vector3.UnitY * Lift);
            line.SetPosition(1, m_Target.transform.position + Vector3.UnitY * Lift);
        }
    }

    /// <summary>
    /// Without force, green and red are opposites. With force both get the same state, which
    /// InitElement uses to hide the two on a built element.
    /// </summary>
    public void RefreshGreenRed(bool act, bool force)
    {
        if (_cacheObj == null) return;
        var red = _cacheObj.transform.Find("Red")?.gameObject;
        var green = _cacheObj.transform.Find("Green")?.gameObject;
        if (force)
        {
            red?.SetActive(act);
            green?.SetActive(act);
            return;
        }
        green?.SetActive(act);
        red?.SetActive(!act);
    }

    // ---- use ----

    public void OnDefenseItem()
    {
        if (m_Show != null) m_Show.SetActive(false);
        var r = Row;
        var stack = itemObject?.item;
        if (!_possible || r == null || stack == null)
        {
            DestroyPreview();
            _possible = false;
            return;
        }
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        bool used = true;
        // An element whose template has not arrived yet has no preview to build; it falls through
        // to used = false and costs nothing.
        if (IsElementRow(r) && _cacheObj != null)
        {
            bool car = IsCarRow(r);
            // A car is built without occupying a grid cell.
            InitElement(!car);
            if (player != null) Count(ref player.heros.BlockCount, "UseBlock");
        }
        else if (IsMissileRow(r))
        {
            if (hero != null && int.TryParse(r.ItemValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int skill))
            {
                var input = new Skill.SkillInputData
                {
                    CanUse = true,
                    TargetPos = _TargetPos,
                    Angle = AimTools.GetFromToPosAngle(hero.transform.position, _TargetPos),
                };
                hero.GetComponent<RoleSkillExtension>()?.UseSkill(skill, input);
            }
            else Log.Warning("Item {0} casts nothing: ItemValue '{1}' is no skill id.", r.Id, r.ItemValue);
            DestroyPreview();
            if (player != null) Count(ref player.heros.CastCount, "UseCast");
        }
        else if (IsMedicineRow(r) && m_Target != null)
        {
            if (int.TryParse(r.ItemValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int buff)) m_Target.AddBuff(buff);
            else Log.Warning("Item {0} heals nothing: ItemValue '{1}' is no buff id.", r.Id, r.ItemValue);
            GameServices.Toasts.Notice(GameServices.Texts.GetText(QuickUseItem.UsedTextId));
            if (player != null) Count(ref player.heros.BandageCount, "UseBandage");
        }
        else used = false;
        if (used) Spend(stack);
        _possible = false;
    }

    /// <summary>
    /// The counter is passed by reference, so the saved value goes up even when analytics is not
    /// initialized. The event carries the new total, 1 for the first use.
    /// </summary>
    static void Count(ref int counter, string eventName)
    {
        counter++;
        if (Quellen.TGAnalytics.Initialized)
            Quellen.TGAnalytics.Track(eventName, new Dictionary<string, object?> { ["Count"] = counter });
    }

    /// <summary>
    /// One unit leaves the stack; an emptied stack leaves the saved bag at once with the bag event, so a slot
    /// that never rebuilds its list cannot leave a stack of 0 holding one of the bag's places.
    /// </summary>
    void Spend(ItemData stack)
    {
        stack.Count -= 1;
        if (stack.Count > 0) return;
        var module = Game.DataModule?.GetDataModule<InventoryDataModule>();
        var bag = oldSlot != null ? oldSlot.GetComponentInParent<BagController>() : null;
        ItemPanel.RemoveWidget(gameObject);
        // An open bag drops the stack itself. Without one the saved list is changed directly, and
        // the refresh runs if the stack was really in it.
        if (bag != null) bag.Forget(stack);
        else if (module != null && module.ItemsInBag1.Remove(stack)) module.OnBagDataRefresh();
    }

    void InitElement(bool occupy)
    {
        if (_cacheObj == null) return;
        var element = _cacheObj.GetComponent<Element>();
        SetColliders(_cacheObj, true);
        if (element != null)
        {
            if (FightGameController.Instance != null) element.Init();
            // The id is the current UTC time as a file time, a count of 100-nanosecond steps,
            // written as text.
            element.InstanceId = DateTime.UtcNow.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture);
            element.ItemID = Row?.Id ?? 0;
            element.GridPos = _cacheGridPos;
            element.RoadId = _cacheGrid?.RoadId ?? 0;
        }
        if (occupy && _cacheGrid != null)
        {
            _cacheGrid.Occupy(_cacheGridPos, IntVector2.one);
            // Marks the element as the holder of the cell occupied just above, so the two have to
            // be set together.
            if (element != null) element.HoldsCell = true;
        }
        RefreshGreenRed(false, true);
        // The preview stays in the level as the built element.
        _cacheObj = null;
    }

    void DestroyPreview()
    {
        if (_cacheObj != null) EngineObject.Destroy(_cacheObj);
        _cacheObj = null;
    }

    void DestroyArea()
    {
        if (_cacheArea != null) EngineObject.Destroy(_cacheArea);
        _cacheArea = null;
        m_AreaLoaded = false;
    }

    void ReleasePlacing()
    {
        // The instances go first, because they were made from the assets unloaded below.
        DestroyPreview();
        DestroyArea();
        for (int i = 0; i < m_Asset.Count; i++) ResourceComponent.Backend.UnloadAsset(m_Asset[i]);
        m_Asset.Clear();
    }
}
