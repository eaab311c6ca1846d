using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A dialogue of Dialog rows, each line in a bubble over its speaker for the line's time of real time. Unless it
/// keeps the fight going it hides the HUD and holds the hero still while it plays. The same action is the
/// speech bubble over a role (no bars, the HUD kept). Should the dialog form be closed by someone else, the
/// line waits and the form is opened again with the current line once it is free. A dialogue switched off in
/// the middle (its object hidden, a bubble's role gone back to its pool) ends there and gives the form back, so
/// the next dialogue is not left waiting for it.
/// </summary>
public class StoryDialog : BaseStory, IRoleDialog
{
    [Serializable]
    public struct stStoryDialog
    {
        public GameObject? m_Target;
        public Vector3 m_Position;
        public Role? m_Role;
        public bool m_HideHpUi;
    }

    public const int BagItemDialog = 810, LocationTipsDialog = 811, BagItemTaken = 901002;

    public int m_DialogID;
    public bool m_ShowFightUI;
    public bool m_ShowBlack = true;
    public stStoryDialog[] m_Dialogs = Array.Empty<stStoryDialog>();
    public bool m_OnTarget;

    public bool m_IsPlay;
    public int m_Index;
    public float m_DialogTime;
    public int m_Max;
    public readonly List<int> m_Datas = new();
    [NonSerialized] public DataTable_Dialog? m_CurData;
    public bool m_IsActive;
    bool m_Init;
    bool m_Subscribe;
    int? m_FormId;
    EventHandler<GameEventArgs>? m_OnStory;
    readonly DialogFormCustomData m_OpenData = new();

    public int? FormSerialId => m_FormId;

    protected override void OnEnable()
    {
        if (m_Subscribe || Game.Event == null) return;
        m_OnStory ??= OnStoryEvent;
        Game.Event.Subscribe(StoryEventArgs.EventId, m_OnStory);
        m_Subscribe = true;
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        CloseUI();
    }

    void Unsubscribe()
    {
        if (!m_Subscribe || m_OnStory == null) return;
        AimTools.SafeUnsubscribe(StoryEventArgs.EventId, m_OnStory);
        m_Subscribe = false;
    }

    void OnStoryEvent(object? sender, GameEventArgs e)
    {
        if (e is not StoryEventArgs { Type: StoryEventType.ActiveRole } s || sender is null) return;
        for (int i = 0; i < m_Dialogs.Length; i++)
            if (m_Dialogs[i].m_Target is { } target && ReferenceEquals(target, sender)) m_Dialogs[i].m_Role = s.ChangeRole;
    }

    void Load()
    {
        if (m_Init) return;
        m_Init = true;
        m_Datas.Clear();
        var rows = DataRows.Table<DataTable_Dialog>();
        if (rows != null)
            foreach (var row in rows)
                if (row.Dialogid == m_DialogID) m_Datas.Add(row.Id);
        m_Datas.Sort();
        m_Max = m_Datas.Count;
        if (m_Max == 0) Log.Error("DialogID = {0}, 对话为空？{1}", m_DialogID, gameObject.name);
    }

    public override void Play()
    {
        if (m_IsPlay) return;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null)
        {
            m_IsActive = true;
            return;
        }
        m_IsActive = false;
        Load();
        if (m_Max == 0)
        {
            // Nothing to say: nothing is hidden, nobody held, and the story goes on.
            OnComplete();
            return;
        }
        m_IsPlay = true;
        m_Index = 0;
        m_DialogTime = 0f;
        if (!m_ShowFightUI)
        {
            if (HudForm() is { } hud) hud.Visible = false;
            hero.m_StateMachine.ChangeState(RoleStateType.Story);
            hero.m_MoveAngle = -1;
            hero.SetSpeedSizeX(0);
            hero.PlayAnim("Idle");
        }
        m_CurData = DataRows.Get<DataTable_Dialog>(m_Datas[0]);
        OpenForm();
    }

    static MainFightForm? HudForm() => Game.UI?.GetUIForm(UIFormId.MainFightForm) as MainFightForm;

    void OpenForm()
    {
        var ui = Game.UI;
        if (ui == null) return;
        m_OpenData.Speaker = GetSpeaker();
        m_OpenData.showText = GetDialogText();
        m_OpenData.vec = Vector3.Zero;
        m_OpenData.m_ShowFightUI = m_ShowFightUI;
        m_OpenData.m_OnTarget = m_OnTarget;
        m_OpenData.m_ShowBlack = m_ShowBlack;
        m_FormId = UIExtension.OpenUIForm(ui, UIFormId.DialogForm, m_OpenData);
    }

    protected override void Update()
    {
        if (!m_IsPlay)
        {
            if (m_IsActive) Play();
            return;
        }
        var ui = Game.UI;
        if (ui == null) return;
        if (m_FormId is not int serial || (!ui.IsLoadingUIForm(serial) && !ui.HasUIForm(serial)))
        {
            // Our form was taken from us: the line waits, and comes back once the form is free.
            m_FormId = null;
            if (!ui.HasUIForm(s_FormPath) && !ui.IsLoadingUIForm(s_FormPath)) OpenForm();
            return;
        }
        if (!ui.HasUIForm(serial)) return;
        m_DialogTime += Time.unscaledDeltaTime;
        if (m_CurData == null || m_DialogTime <= m_CurData.Time) return;
        m_Index++;
        if (m_Index < m_Max)
        {
            m_CurData = DataRows.Get<DataTable_Dialog>(m_Datas[m_Index]);
            m_DialogTime = 0f;
            if (ui.GetUIForm(serial)?.Logic is DialogForm form) form.SetTextCustom(GetSpeaker(), Vector3.Zero, GetDialogText());
            return;
        }
        OnComplete();
    }

    // Made once: a bubble waiting for the form asks every frame, and a steady frame allocates nothing.
    static readonly string s_FormPath = AssetUtility.FormPath(nameof(DialogForm));

    public override void OnComplete()
    {
        CloseUI();
        FireMsg();
    }

    public bool IsPlaying => m_IsPlay;

    public void Abort() => Aborted();

    public override void Aborted()
    {
        Unsubscribe();
        CloseUI();
    }

    protected override void OnDestroy() => CloseUI();

    void CloseUI()
    {
        if (!m_IsPlay) return;
        var ui = Game.UI;
        if (m_FormId is int serial && ui != null && (ui.HasUIForm(serial) || ui.IsLoadingUIForm(serial))) ui.CloseUIForm(serial);
        m_FormId = null;
        if (m_DialogID == BagItemDialog) Game.DataModule?.GetDataModule<InventoryDataModule>()?.ConsumeBagItem(BagItemTaken, 1);
        else if (m_DialogID == LocationTipsDialog)
        {
            if (ui != null) UIExtension.OpenUIForm(ui, UIFormId.LocationTipsForm);
            Game.DataModule?.GetDataModule<ProcedureDataModule>()?.SaveGuide(GuideType.FirstCampUi);
        }
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (!m_ShowFightUI)
        {
            HudForm()?.ReShow();
            if (hero != null)
            {
                hero.m_MoveAngle = -1;
                hero.m_StateMachine.ChangeState(RoleStateType.Idle);
            }
        }
        m_IsPlay = false;
        for (int i = 0; i < m_Dialogs.Length; i++)
        {
            var d = m_Dialogs[i];
            if (!d.m_HideHpUi) continue;
            if (d.m_Role is { } role)
            {
                // A role back in its pool keeps its bar hidden.
                if (!Gone(role)) role.m_Extension?.HideHpUi(false);
            }
            else if (d.m_Target is null) hero?.m_Extension?.HideHpUi(false);
        }
    }

    /// <summary>
    /// The current line's speaker: a role (its "HeadPos"), a scene object, or the controlled hero. A role that has
    /// gone (destroyed, or hidden back to its pool) speaks no more: the line follows no one.
    /// </summary>
    public Transform? GetSpeaker()
    {
        int s = m_CurData?.Speaker ?? 0;
        if (s < 1 || s > m_Dialogs.Length)
        {
            Log.Error("Dialogid = {0}, do no has speaker = {1}", m_DialogID, s);
            return null;
        }
        ref var entry = ref m_Dialogs[s - 1];
        if (entry.m_Role is { } role)
        {
            if (Gone(role))
            {
                Log.Warning("Dialogid = {0}: speaker {1}'s role is gone; the line follows no one.", m_DialogID, s);
                return null;
            }
            if (entry.m_HideHpUi || role.IsHero) role.m_Extension?.HideHpUi(true);
            return role.CachedTransform.GetTransformInChildEx("HeadPos") ?? role.CachedTransform;
        }
        if (entry.m_Target is { } target) return target.transform;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        entry.m_HideHpUi = true;
        if (hero == null) return null;
        hero.m_Extension?.HideHpUi(true);
        return hero.CachedTransform.GetTransformInChildEx("HeadPos") ?? hero.CachedTransform;
    }

    static bool Gone(Role role) => role.IsDestroyed || !role.Available;

    public string GetDialogText()
    {
        if (m_CurData == null || Game.Localization == null) return string.Empty;
        return Game.Localization.GetInfoById(m_CurData.LanguageID);
    }

    public Vector3 GetSpeakerOffset()
    {
        int s = m_CurData?.Speaker ?? 0;
        if (s < 1 || s > m_Dialogs.Length)
        {
            Log.Error("Dialogid = {0}, do no has speaker = {1}", m_DialogID, s);
            return Vector3.Zero;
        }
        var entry = m_Dialogs[s - 1];
        if (entry.m_Role is { } role) return Gone(role) ? Vector3.Zero : new Vector3(0, role.RoleData?.Table?.TalkPosY ?? 0f, 0);
        if (entry.m_Target is not null) return entry.m_Position;
        return Vector3.Zero;
    }

    /// <summary>Plays again with another dialogue (a survivor saying new lines).</summary>
    public void ReplayDialogById(int dialogId)
    {
        gameObject.SetActive(true);
        Reset();
        m_Index = 0;
        m_DialogTime = 0f;
        m_IsPlay = false;
        m_IsActive = false;
        m_Datas.Clear();
        m_Init = false;
        m_DialogID = dialogId;
        Load();
        Play();
    }
}
