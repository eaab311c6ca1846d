using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The small beeper in the HUD's corner: it rings, buzzes and shows a few lines that follow one another by
/// time alone, in a talk strip of its own low in the middle of the HUD. The talk that tells of the bag leads on to the bag and its guide.
/// </summary>
public class BeeperSmall : BeeperBase
{
    public const float RingSeconds = 0.7f;
    public const int BagTalk = 15;

    public BeeperAnim? m_BeeperAnimtor;
    public string m_AnimIn = "Beeper_UI_In";
    public string m_AnimOut = "Beeper_UI_Out";
    public string m_Call = "Beeper_UI_Call";

    int m_RingFor = -1;

    /// <summary>How often the device was buzzed; there is nothing to shake on the desktop.</summary>
    public int Vibrations { get; private set; }

    protected override UITalkType TalkType => UITalkType.Small;

    public override void Init()
    {
        base.Init();
        m_RingFor = -1;
    }

    public override void Release()
    {
        base.Release();
        m_RingFor = -1;
    }

    /// <summary>Rings, then starts the talk; a hidden beeper or no talk does nothing.</summary>
    public void Show(int id)
    {
        if (id == -1 || !gameObject.activeInHierarchy) return;
        m_BeeperAnimtor?.Play(m_Call);
        Vibrations++;
        m_RingFor = id;
        Schedule(Step.Ring, RingSeconds);
    }

    protected override void Rang()
    {
        int id = m_RingFor;
        m_RingFor = -1;
        Talk(id);
    }

    protected override bool InitTalk(int id)
    {
        m_Datas.Clear();
        var row = DataRows.Get<DataTable_Beeper>(id);
        if (row == null)
        {
            Log.Error("Beeper talk {0} has no Beeper row; the small beeper stays quiet.", id);
            return false;
        }
        m_BeeperId = id;
        m_Loop = row.LoopSmall;
        LoadDialog(row.SmallDialog);
        return true;
    }

    protected override void OnTalkComplete() => m_BeeperAnimtor?.Play(m_AnimOut);

    public override void StopTalk(float seconds)
    {
        bool wasTalking = m_Talking;
        base.StopTalk(seconds);
        if (!wasTalking || m_BeeperId != BagTalk) return;
        var progress = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        if (progress == null || !progress.HasGuide(GuideType.Bag)) return;
        if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is MainFightForm hud) hud.showBag();
        Game.UI?.OpenUIForm(UIFormId.GuideTipsForm, GuideType.Bag);
    }

    /// <summary>Its talk lies apart on the HUD (low in the middle): put away, the beeper takes its talk with it.</summary>
    protected override void OnDisable() => SetTalkNode(false);

    /// <summary>The beeper appears: given to the player, or shown again by the HUD.</summary>
    public void PlayIn() => m_BeeperAnimtor?.Play(m_AnimIn);
    public void PlayOut() => m_BeeperAnimtor?.Play(m_AnimOut);
}
