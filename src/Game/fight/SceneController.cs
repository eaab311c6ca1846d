using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Prepares the static scene of a pass when the fight starts and releases it at the end: the camp's defence
/// layout, or a fixed pass's random quarter turn; its exits are released with it.
/// </summary>
public sealed class SceneController
{
    public const string RootTag = "Root", ExitTag = "Exit";
    const int DefensePassId = 101;

    readonly Transform? m_RunRoot;
    readonly ScenePrefabMgr? m_Piece;
    GameObject? m_Root;
    MapRandomCtrl? m_RoomChain;
    DataTable_Pass? m_Table;
    bool m_Camp;
    bool m_Shown;
    Element[] m_Elements = Array.Empty<Element>();

    public SceneController(Transform? runRoot) => m_RunRoot = runRoot;

    /// <summary>A road piece's scene: the piece is its run root and lists its elements and containers.</summary>
    public static SceneController ForPiece(ScenePrefabMgr piece) => new(piece.transform, piece);

    SceneController(Transform runRoot, ScenePrefabMgr piece)
    {
        m_RunRoot = runRoot;
        m_Piece = piece;
    }

    public int PassId { get; private set; }
    public GameObject? Root => m_Root;
    /// <summary>The quarter turn given to a fixed pass's scene, in degrees.</summary>
    public float Turn { get; private set; }

    /// <summary>Where things made during the fight go: the road piece's root, none in a pass (the scene's top).</summary>
    public Transform? GetCurSceneRoot() => m_RunRoot;

    public void Initialize(int passId, bool camp)
    {
        PassId = passId;
        m_Camp = camp;
        m_Shown = true;
        m_Table = DataRows.Get<DataTable_Pass>(passId);
        if (m_RunRoot == null && !camp)
        {
            m_Root = GameObject.FindWithTag(RootTag);
            int type = m_Table?.PassType ?? 0;
            if (type == FightGameController.DefensePassType || passId == DefensePassId) DefenceLayout();
            else if (type == FightGameController.RandomPassType) RandomRooms(passId);
            else RandomTurn();
        }
        if (!camp) StartElements();
    }

    /// <summary>The authored elements of the scene (a road piece's own), each active one started.</summary>
    void StartElements()
    {
        m_Elements = m_Piece != null ? m_Piece.m_Elements : m_RunRoot != null ? m_RunRoot.GetComponentsInChildren<Element>(true) : Element.m_All.ToArray();
        foreach (var element in m_Elements)
            if (element != null && element.Active) element.Init();
    }

    /// <summary>Each container of the piece takes its drop group from the row's "Dropcon" column of its type.</summary>
    public void InitRunSearchable(DataTable_Road row)
    {
        if (m_Piece == null || row == null) return;
        foreach (var box in m_Piece.m_Searchables)
        {
            if (box == null) continue;
            int? id = box.m_TypeId switch
            {
                1 => row.Dropcon1,
                2 => row.Dropcon2,
                3 => row.Dropcon3,
                4 => row.Dropcon4,
                9 => row.Dropcon9,
                _ => null,
            };
            if (id == null) Log.Error("road id = {0}, searchItem id = {1}, search GameObject name = {2}", row.Id, box.m_TypeId, box.name);
            box.m_DropConId = id ?? 0;
        }
    }

    void DefenceLayout()
    {
        if (m_Root == null) return;
        var camp = m_Root.transform.Find("Camp_Node");
        if (camp == null) return;
        camp.gameObject.SetActive(false);
        m_Root.transform.Find("Defense_Node")?.gameObject.SetActive(true);
    }

    void RandomRooms(int passId)
    {
        m_RoomChain = m_Root != null ? m_Root.GetComponent<MapRandomCtrl>() : null;
        if (m_RoomChain == null)
        {
            // The pass still runs on its fixed content: only the room chain is left out.
            Log.Error("Pass {0} is of random rooms, but its scene has no root with a MapRandomCtrl; it runs without its rooms.", passId);
            return;
        }
        m_RoomChain.Init();
        m_RoomChain.GeneratorMap(passId);
    }

    void RandomTurn()
    {
        if (m_Root == null) return;
        Turn = 90f * Ashveil.Engine.Core.Random.Range(0, 4);
        m_Root.transform.Rotate(new System.Numerics.Vector3(0f, Turn, 0f), true);
        if (Turn == 0f) return;
        // The yard is laid down turned, not swung round: a kill zone must not sweep across the arrival point.
        Physics.Teleported(m_Root.transform);
        // The yard's navigation was built at load, before the turn: build it again over the turned level.
        foreach (var builder in EngineObject.FindObjectsOfType<LocalNavMeshBuilder>())
            if (builder.m_BuildOnStart) builder.UpdateNavMesh(false);
    }

    public void OnRelease()
    {
        if (!m_Shown) return;
        m_Shown = false;
        if (!m_Camp)
            foreach (var element in m_Elements)
                if (element != null) element.Release();
        if (m_RunRoot != null || m_Camp) return;
        foreach (var go in GameObject.FindGameObjectsWithTag(ExitTag))
            go.GetComponent<PassExit>()?.Release();
        if (m_RoomChain != null) m_RoomChain.Release();
        m_RoomChain = null;
    }

    /// <summary>The proxy of the first managed sign tower, or 0.</summary>
    public int GetSignTowerVirtualRole()
    {
        foreach (var element in m_Elements)
            if (element is BreakableObstacle { SingTower: true } tower) return tower.VisualRole;
        return 0;
    }
    public void Update() { }
    public void TryResumeElements() { }
    public void TrySaveElements() { }
}

/// <summary>The running fight's scene root, as the game services hand it out.</summary>
public sealed class RunningFightSceneRoot : ISceneRoot
{
    public Transform? FightSceneRoot => FightGameController.Instance?.Scene?.GetCurSceneRoot();
}
