using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The main hero's worn equipment: one slot per body position with its endurance, and the hero's hit points,
/// attack and defence. Refills itself on every equipment change while it is initialised.
/// </summary>
public class TeamFromEquip : Behaviour
{
    public List<TeamFromEquipItem> Items = new();
    public Color m_Color0 = new(0.36f, 0.78f, 0.36f, 1f);
    public Color m_Color1 = new(0.95f, 0.70f, 0.20f, 1f);
    public Color m_Color2 = new(0.90f, 0.25f, 0.20f, 1f);
    public Text? m_Hp, m_Atk, m_Def;
    public Button? m_ButtonFight;

    /// <summary>The screen besides the hero-team form where a worn piece is taken off: the workshop, while it is open.</summary>
    public static IWornEquipHost? Host => Game.UI?.GetUIForm(UIFormId.WorkshopForm) as IWornEquipHost;

    EventHandler<GameEventArgs>? m_OnChange;
    bool m_Subscribed, m_Bound;

    protected override void Awake() => Bind();

    void Bind()
    {
        if (m_Bound) return;
        m_Bound = true;
        m_ButtonFight?.onClick.AddListener(FightClick);
    }

    public Color? WarningColor(int warning) => warning switch
    {
        0 => m_Color0,
        1 => m_Color1,
        2 => m_Color2,
        _ => null,
    };

    protected override void OnEnable()
    {
        if (m_ButtonFight != null) m_ButtonFight.gameObject.SetActive(false);
    }

    public void Init()
    {
        Bind();
        SetDatas();
        if (m_Subscribed || Game.Event == null) return;
        m_OnChange ??= EquipChange;
        Game.Event.Subscribe(EquipsChangeEvent.EventId, m_OnChange);
        m_Subscribed = true;
    }

    public void SetDatas()
    {
        for (int k = 0; k < Items.Count; k++)
        {
            if (Items[k] == null) continue;
            Items[k].m_EquipRoot = this;
            Items[k].Init(k + 1);
        }
        RefreshInfo();
    }

    /// <summary>The main hero's figures: from its role when it is out, else from its saved record and worn pieces.</summary>
    public void RefreshInfo()
    {
        int hp, atk, def;
        if (Chaptercontroller.Instance.GetDefaultHero() is Role role && role.RoleData != null)
        {
            hp = role.RoleData.MaxHp;
            atk = role.Atk;
            def = role.Def;
        }
        else
        {
            var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
            var saved = player?.GetHeroData(PlayerDataModule.MainHeroId);
            var row = DataRows.Get<DataTable_Role>(PlayerDataModule.MainHeroId);
            hp = (saved?.MaxHp ?? 0) + (player?.GetEquipHp() ?? 0);
            atk = (row?.Atk ?? 0) + (player?.GetEquipAtk() ?? 0);
            def = (row?.Def ?? 0) + (player?.GetEquipDefense() ?? 0);
        }
        if (m_Hp != null) m_Hp.text = hp.ToString(CultureInfo.InvariantCulture);
        if (m_Atk != null) m_Atk.text = atk.ToString(CultureInfo.InvariantCulture);
        if (m_Def != null) m_Def.text = def.ToString(CultureInfo.InvariantCulture);
    }

    public void EquipChange(object? sender, GameEventArgs e)
    {
        if (e is EquipsChangeEvent { EventState: EquipsEvnetState.EquipsChange }) SetDatas();
    }

    public void FightClick()
    {
        Chaptercontroller.Instance.ChangeCtrlHero(PlayerDataModule.MainHeroId);
        if (Game.UI?.GetUIForm(UIFormId.TeamForm) is TeamForm team) team.Close();
    }

    public void Release()
    {
        foreach (var slot in Items) slot?.Release();
        if (!m_Subscribed) return;
        if (Game.Event != null && m_OnChange != null) Game.Event.Unsubscribe(EquipsChangeEvent.EventId, m_OnChange);
        m_Subscribed = false;
    }

    protected override void OnDestroy() => Release();
}
