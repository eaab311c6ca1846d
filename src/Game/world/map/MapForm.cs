using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The world map: the country seen through its own orthographic camera, shown full screen through a render
/// texture, with markers pinned to the map's points. The player's arrow walks a route of points to a mission
/// or the camp; the walk costs clock time in proportion to its length and its end asks for what comes next.
/// While the map is open it holds the game still.
/// </summary>
public partial class MapForm : UGuiForm
{
    public const int CannotLoadTips = 150001;
    public const int NoRoadTips = 150002;
    public const float PortraitSize = 12f;
    public const float LandscapeSize = 6.5f;
    const string DayNode = "BackGroundNode/Day";
    const string NightNode = "BackGroundNode/Night";

    /// <summary>Indexes of <see cref="m_Elements"/>, the marker templates.</summary>
    public enum ElementType
    {
        Self = 0,
        Way = 1,
        Camp = 2,
        NormalTarget = 3,
        SpecialTarget = 4,
        OKTarget = 5,
        LotZombie = 6,
        Range = 7,
        NextCamp = 8,
    }

    /// <summary>What the map is opened with.</summary>
    public sealed class OpenData
    {
        public int SelfIndex;
        public MissionData? Mission;
        public bool AutoMove;
        public int TargetIndex;
        public bool ForceFinishPass;
        public bool HasBack;
    }

    /// <summary>The camp points of this map.</summary>
    [Serializable]
    public class TempDebugData
    {
        public int CampPointId = 1;
        public int NextCampPointId = 9;
        /// <summary>Where a fight stands when the map is opened without data and no mission is running.</summary>
        public int FightPointId = 3;
        public int[] NormalTargetIds = Array.Empty<int>();
        public int[] SpecialTargetIds = Array.Empty<int>();
    }

    public RawImage? m_MapRT;
    public GameObject? m_Mask;
    public Camera? m_MapCamera;
    public Transform? m_MapWorld;
    public Transform? m_MapRoot;
    public Transform? m_ElementRoot;
    public RectTransform? m_ElementRootRectTransform;
    public GameObject? m_QuestRoot;
    public Text? m_QuestName;
    public GameObject? m_ConfirmRoot;
    public GameObject? m_Back;
    public Text? m_DayText;
    public Text? m_TimeText;
    public Image? m_TimeFill;
    public Image? m_TimeFillNight;
    public UIMapDrag? m_MapDrag;
    public RectTransform? m_DropShowRectTransform;
    public GameObject?[] m_Elements = new GameObject?[9];
    public TempDebugData m_TempDebugData = new();

    readonly Dictionary<int, Waypoint> _wayPointsDic = new();
    readonly List<Waypoint> m_PointScratch = new();
    GameObject? _mapObject;
    long _expendTime;
    bool _tempAim;
    bool _toCamp;
    MapItemSelf? _self;
    bool _forceFinishPass;
    UIMapInfo? _uiMapInfo;
    Waypoint? _campWayPoint;
    public float Lossy = 1f;
    readonly List<object> _cacheAsset = new();
    int _cacheId = -1;
    MissionData? _cacheMission;
    RenderTexture? m_Texture;
    TimeHold? m_Hold;
    bool m_Built;
    OpenData? m_Data;
    Action<bool>? m_OnMapLoaded;
    Action<Vector2>? m_OnDrag;
    Action? m_OnMoveFinish;
    Action<float>? m_OnMoving;
    Action<int>? m_OnCampClick;
    Action<int>? m_OnItemClick;
    Action<int, MissionData>? m_OnMissionClick;
    // Bumped at every open and close: an icon arriving for an earlier choice is dropped.
    int m_PreviewVersion;

    public Transform? ElementRoot => m_ElementRoot;
    public Camera? MapCamera => m_MapCamera;
    public MapItemSelf? Self => _self;
    public IReadOnlyDictionary<int, Waypoint> WayPoints => _wayPointsDic;
    public long ExpendTime => _expendTime;
    public int CacheId => _cacheId;
    public MissionData? CacheMission => _cacheMission;
    public bool ToCamp => _toCamp;
    public bool TempAim => _tempAim;
    public bool Holding => m_Hold != null;
    public bool Built => m_Built;
    public RenderTexture? Texture => m_Texture;
    public int CampPointId => m_TempDebugData.CampPointId;
    public UIMapInfo? MapInfo => _uiMapInfo;
    public int LoadedPreviewIcons => _cacheAsset.Count;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_OnMapLoaded = OnMapLoaded;
        m_OnDrag = OnDrag;
        m_OnMoveFinish = OnMoveFinish;
        m_OnMoving = OnMoving;
        m_OnCampClick = OnCampItemClick;
        m_OnItemClick = OnItemClick;
        m_OnMissionClick = OnMissionItemClick;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        ResetState();
        FitToScreen();
        m_Mask?.SetActive(false);
        m_Data = userData as OpenData ?? DefaultOpenData();
        m_Back?.SetActive(m_Data.HasBack);
        RefreshTime(GlobalTime.Instance.CurentTimeDay, GlobalTime.Instance.CurrentTimeHour, GlobalTime.Instance.CurrentTimeMinute);
        m_Hold ??= Chaptercontroller.Instance.StopTime();

        var maps = MapController.Instance;
        if (maps.IsLoaded) BuildMap();
        else if (maps.IsLoading) maps.Loaded += m_OnMapLoaded;
        else
        {
            // Nothing asked for it yet (a test, a damaged start): ask now and build on arrival.
            maps.Loaded += m_OnMapLoaded;
            maps.Init();
        }
    }

    void OnMapLoaded(bool ok)
    {
        MapController.Instance.Loaded -= m_OnMapLoaded;
        if (!IsOpen) return;
        if (ok) BuildMap();
        else FailToLoad();
    }

    bool IsOpen => UIForm != null && Available;

    void FailToLoad()
    {
        Log.Error("The world map cannot open: {0} is not loaded.", MapController.Instance.CurrentPath);
        AimTools.ShowFightTips(CannotLoadTips);
        Close();
    }

    /// <summary>A reused form starts clean: no choice, no walk, no panel, no icon of the last showing.</summary>
    void ResetState()
    {
        _cacheId = -1;
        _cacheMission = null;
        _toCamp = false;
        _tempAim = false;
        _expendTime = 0;
        _forceFinishPass = false;
        m_Built = false;
        m_QuestRoot?.SetActive(false);
        m_ConfirmRoot?.SetActive(false);
        m_PreviewVersion++;
        ClearPreview();
    }

    /// <summary>The map's world at scale 1 under the canvas, and the camera and its texture fitted to the screen.</summary>
    void FitToScreen()
    {
        KeepWorldScale();
        Lossy = m_MapCamera != null ? m_MapCamera.transform.lossyScale.X : 1f;
        SetResolution();
    }

    /// <summary>The screen or the canvas scale has changed since the map was fitted to them.</summary>
    bool OffScreenFit
    {
        get
        {
            if (m_Texture != null && (m_Texture.width != Screen.width || m_Texture.height != Screen.height)) return true;
            if (m_MapWorld == null) return false;
            var lossy = m_MapWorld.lossyScale;
            return MathF.Abs(lossy.X - 1f) > 1e-3f || MathF.Abs(lossy.Y - 1f) > 1e-3f;
        }
    }

    /// <summary>The map's world under the form keeps world scale 1 whatever the canvas scale.</summary>
    void KeepWorldScale()
    {
        if (m_MapWorld == null) return;
        var lossy = m_MapWorld.lossyScale;
        var local = m_MapWorld.localScale;
        if (lossy.X == 0f || lossy.Y == 0f || lossy.Z == 0f) return;
        m_MapWorld.localScale = new Vector3(local.X / lossy.X, local.Y / lossy.Y, local.Z / lossy.Z);
    }

    /// <summary>The data of an opening that brought none: the mission's point in a fight, the camp elsewhere.</summary>
    OpenData DefaultOpenData()
    {
        int self = m_TempDebugData.CampPointId;
        if (FightGameController.Instance != null)
        {
            var mission = Game.DataModule?.GetDataModule<MissionDataModule>()?.CurrentMission;
            self = mission != null && mission.Passes.Count > 0 ? mission.Passes[0].PointID : m_TempDebugData.FightPointId;
        }
        return new OpenData { SelfIndex = self, HasBack = true };
    }

    /// <summary>The render texture of the screen's size (one per form, resized with the window) and the camera's size.</summary>
    void SetResolution()
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        if (m_Texture == null) m_Texture = new RenderTexture(w, h, 0) { name = "MapRT" };
        else if (m_Texture.width != w || m_Texture.height != h)
        {
            m_Texture.width = w;
            m_Texture.height = h;
        }
        if (m_MapCamera != null)
        {
            m_MapCamera.targetTexture = m_Texture;
            m_MapCamera.orthographic = true;
            m_MapCamera.orthographicSize = Game.Resolution == ResolutionType.Portrait ? PortraitSize : LandscapeSize;
            m_MapCamera.cullingMask = 1 << Layers.WorldMap;
            if (Lossy != 0f && Lossy != 1f) m_MapCamera.transform.localScale /= Lossy;
        }
        if (m_MapRT != null) m_MapRT.texture = m_Texture;
        // The scene's own cameras never draw the map's layer.
        var main = Camera.main;
        if (main != null) main.cullingMask &= ~(1 << Layers.WorldMap);
    }

    void BuildMap()
    {
        if (m_Built) return;
        _mapObject = MapController.Instance.GetCurrentMapObject(m_MapRoot);
        if (_mapObject == null)
        {
            FailToLoad();
            return;
        }
        m_Built = true;
        _mapObject.transform.localPosition = Vector3.Zero;
        _mapObject.transform.localRotation = Quaternion.Identity;
        _mapObject.transform.SetAsFirstSibling();
        bool night = GlobalTime.Instance.InNight();
        _mapObject.transform.Find(DayNode)?.gameObject.SetActive(!night);
        _mapObject.transform.Find(NightNode)?.gameObject.SetActive(night);
        _uiMapInfo = _mapObject.GetComponent<UIMapInfo>();
        if (m_MapDrag != null) m_MapDrag.OnDragAction = m_OnDrag;
        if (m_Data != null)
        {
            _forceFinishPass = m_Data.ForceFinishPass;
            CreateMarkers(m_Data);
        }
        CenterOnSelf();
    }

    void CenterOnSelf()
    {
        if (_self == null || m_MapCamera == null || _self.TargetPoint.Count == 0) return;
        var target = RectTransformUtility.WorldToScreenPoint(m_MapCamera, _self.TargetPoint[0].Position);
        var camera = RectTransformUtility.WorldToScreenPoint(m_MapCamera, m_MapCamera.transform.position);
        float ppu = PixelsPerUnit;
        var d = (target - camera) / ppu;
        SetCameraTo(new Vector3(d.X, d.Y, 0f));
    }

    /// <summary>Screen pixels per map unit of the map camera.</summary>
    public float PixelsPerUnit
    {
        get
        {
            if (m_MapCamera == null || m_MapCamera.orthographicSize <= 0f) return 100f;
            return m_MapCamera.pixelHeight / (2f * m_MapCamera.orthographicSize);
        }
    }

    void OnDrag(Vector2 delta)
    {
        float ppu = PixelsPerUnit;
        SetCameraTo(new Vector3(-delta.X / ppu, -delta.Y / ppu, 0f));
    }

    /// <summary>Moves the map camera by <paramref name="d"/> along its own axes, never showing past the map's edges; a view wider than the map is centred.</summary>
    public void SetCameraTo(Vector3 d)
    {
        if (m_MapCamera == null) return;
        var t = m_MapCamera.transform;
        if (_uiMapInfo != null)
        {
            float s = m_MapCamera.orthographicSize, k = m_MapCamera.aspect;
            var tr = t.TransformPoint(new Vector3(s * k, s, 0f));
            var bl = t.TransformPoint(new Vector3(-s * k, -s, 0f));
            d.X = Clamp(d.X, bl.X, tr.X, _uiMapInfo.XMin, _uiMapInfo.XMax);
            d.Y = Clamp(d.Y, bl.Y, tr.Y, _uiMapInfo.YMin, _uiMapInfo.YMax);
        }
        t.Translate(d);
    }

    static float Clamp(float d, float low, float high, float min, float max)
    {
        if (high - low >= max - min) return (min + max) * 0.5f - (low + high) * 0.5f;
        if (d + high > max) return max - high;
        if (d + low < min) return min - low;
        return d;
    }

    /// <summary>A world point of the map as a local point of the element root.</summary>
    public Vector2 ToCanvas(Vector3 world) => m_ElementRootRectTransform != null ? ToLocal(m_ElementRootRectTransform, world) : Vector2.Zero;

    public Vector2 ToLocal(RectTransform rect, Vector3 world)
    {
        if (m_MapCamera == null) return Vector2.Zero;
        var screen = RectTransformUtility.WorldToScreenPoint(m_MapCamera, world);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, null, out var local);
        return local;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (OffScreenFit) OnScreenChanged();
    }

    /// <summary>
    /// A resize while the map is open: fitted again as an opening fits it, the view kept where it looked but inside
    /// the map's edges, the walk's road redrawn where its points now show, and every marker placed again.
    /// </summary>
    void OnScreenChanged()
    {
        FitToScreen();
        if (m_Built) SetCameraTo(Vector3.Zero);
        RerouteWalk();
        SwitchResolutionItem();
    }

    /// <summary>Every marker places itself again for the current resolution.</summary>
    public void SwitchResolutionItem()
    {
        if (m_ElementRoot == null) return;
        for (int i = 0; i < m_ElementRoot.childCount; i++)
            m_ElementRoot.GetChild(i).GetComponent<MapItem>()?.OnResolutionChanged(Game.Resolution);
    }

    public void RefreshTime(long d, long h, long m)
    {
        if (m_DayText != null) m_DayText.text = Tools.MapDayText(d);
        if (m_TimeText != null) m_TimeText.text = Tools.MapClockText(h, m);
        var (day, fill) = Tools.MapDayFill(h, m);
        if (m_TimeFill != null)
        {
            m_TimeFill.transform.parent?.gameObject.SetActive(day);
            m_TimeFill.fillAmount = fill;
        }
        if (m_TimeFillNight != null)
        {
            m_TimeFillNight.transform.parent?.gameObject.SetActive(!day);
            m_TimeFillNight.fillAmount = fill;
        }
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        MapController.Instance.Loaded -= m_OnMapLoaded;
        DestroyMarkers();
        if (_mapObject != null) Destroy(_mapObject);
        _mapObject = null;
        _wayPointsDic.Clear();
        _self = null;
        _campWayPoint = null;
        _uiMapInfo = null;
        m_Built = false;
        m_PreviewVersion++;
        ClearPreview();
        TimeHold.Release(ref m_Hold);
        base.OnClose(isShutdown, userData);
    }

    // ---- buttons ----

    public void OnWalkClick() => GotoWayPoint(_cacheId, SelfPoint);
    public void OnDriveClick() => GotoWayPoint(_cacheId, SelfPoint);

    public void ConfirmYes()
    {
        m_ConfirmRoot?.SetActive(false);
        _toCamp = true;
        if (!GotoWayPoint(_cacheId, SelfPoint)) _toCamp = false;
    }

    public void ConfirmNo() => m_ConfirmRoot?.SetActive(false);
    public void CloseQuest() => m_QuestRoot?.SetActive(false);
    public void OnBackClick() => Close();

    int SelfPoint => _self != null ? _self.Current : m_TempDebugData.CampPointId;
}
