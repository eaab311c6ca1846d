using Ashveil.Engine;
using Ashveil.Framework;
using ProcedureOwner = Ashveil.Framework.Fsm.Fsm<Ashveil.Framework.Procedure.IProcedureManager>;

namespace Ashveil;

/// <summary>
/// The main menu: opens the menu form with itself as the open data and, on its next update after one of the
/// goto requests, hands the request to the scene change.
/// </summary>
public class ProMenu : ProcedureBase
{
    public static int DefaultFightPassId = 1001;
    public static int DefaultCampId = 1;
    public static int DefaultStoryPassId = 1;

    /// <summary>The Music row of the menu's music.</summary>
    public const int MenuMusicId = 4;

    bool _gotoFight;
    bool _gotoCamp;
    bool _gotoRun;
    MainMenuForm? m_MenuForm;
    ChangeData _ChangeData;
    int m_MusicSerialId;

    public MainMenuForm? MenuForm => m_MenuForm;

    /// <summary>The sound serial id of the menu music while the menu runs, 0 otherwise.</summary>
    public int MusicSerialId => m_MusicSerialId;

    /// <summary>The request the next update sends (tests and the debug lists read it).</summary>
    public ChangeData PendingChange => _ChangeData;
    public bool HasPendingChange => _gotoFight || _gotoCamp || _gotoRun;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        _gotoFight = _gotoCamp = _gotoRun = false;
        Game.Event.Subscribe(OpenUIFormSuccessEventArgs.EventId, OnOpenUIFormSuccess);
        Game.UI.OpenUIForm(UIFormId.MainMenuForm, this);
        PlayMusic();
    }

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (!_gotoFight && !_gotoCamp && !_gotoRun) return;
        procedureOwner.SetData(Constant.ProData.ChangeData, new VarChangeData(_ChangeData));
        ChangeState<ProChangeScene>(procedureOwner);
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        base.OnLeave(procedureOwner, isShutdown);
        AimTools.SafeUnsubscribe(OpenUIFormSuccessEventArgs.EventId, OnOpenUIFormSuccess);
        if (m_MenuForm != null && Game.UI != null && Game.UI.IsValidUIForm(m_MenuForm.UIForm)) m_MenuForm.Close(true);
        m_MenuForm = null;
        StopMusic();
    }

    void OnOpenUIFormSuccess(object? sender, GameEventArgs e)
    {
        var ne = (OpenUIFormSuccessEventArgs)e;
        if (ne.UserData != this) return;
        m_MenuForm = ne.UIForm?.Logic as MainMenuForm;
    }

    public void GotoFightProcedure(int passId)
    {
        _ChangeData = new ChangeData(ChangeType.ToFight, passId);
        _gotoFight = true;
    }

    /// <summary>-1 continues in the saved camp (camp 1 when none is saved) on foot; any other value flies to camp 1.</summary>
    public void GotoCampProcedure(int campId)
    {
        if (campId == -1)
        {
            int current = Game.DataModule?.GetDataModule<CampDataModule>()?.GetCurrentCamp() ?? 0;
            _ChangeData = new ChangeData(ChangeType.ToCamp, current == 0 ? DefaultCampId : current);
        }
        else
        {
            _ChangeData = new ChangeData(ChangeType.ToCamp, DefaultCampId, byPlane: true);
        }
        _gotoCamp = true;
    }

    public void GotoFightRunProcedure()
    {
        _ChangeData = new ChangeData(ChangeType.ToFightRun, 0);
        _gotoRun = true;
    }

    void PlayMusic()
    {
        var sound = Game.Sound;
        if (sound == null || !sound.HasSoundGroup(SoundExtension.MusicGroup)) return;
        m_MusicSerialId = sound.PlayMusic(MenuMusicId, this) ?? 0;
    }

    void StopMusic()
    {
        if (m_MusicSerialId <= 0) return;
        // Music started since (by whatever the menu led to) is not the menu's to stop.
        if (SoundExtension.MusicSerialId == m_MusicSerialId) Game.Sound?.StopMusic();
        m_MusicSerialId = 0;
    }
}
