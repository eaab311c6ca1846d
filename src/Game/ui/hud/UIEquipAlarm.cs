/*
 * Init subscribes to equipment changes, fetches the player's data and draws the first state; each
 * later change event runs Refresh again. Refresh recolours the images and derives one alarm flag,
 * which drives Alarmed and the canvas group together. Nothing here calls Init, so the owner must.
 * Release ends the subscription, also on destruction, and Init can then subscribe again.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The wear alarm: one image per body slot, coloured by the worn piece's warning; visible and tappable only
/// while some piece warns. A tap in daytime opens the hero-team screen.
/// </summary>
public class UIEquipAlarm : Behaviour
{
    public CanvasGroup? m_CanvasGroup;
    public Color m_Color0 = new(1, 1, 1, 0.35f);
    public Color m_Color1 = new(1, 0.8f, 0.1f, 1);
    public Color m_Color2 = new(0.9f, 0.1f, 0.1f, 1);
    public List<Image> m_Image = new();
    [NonSerialized] public PlayerDataModule? _playerData;

    EventHandler<Ashveil.Framework.Event.GameEventArgs>? m_OnChange;
    bool m_Listening;

    public bool Alarmed { get; private set; }

    public void Init()
    {
        // Calling Init again does not subscribe twice, but it does fetch the player data anew.
        if (!m_Listening && Game.Event != null)
        {
            m_OnChange ??= EquipChange;
            Game.Event.Subscribe(EquipsChangeEvent.EventId, m_OnChange);
            m_Listening = true;
        }
        _playerData = Game.DataModule?.GetDataModule<PlayerDataModule>();
        Refresh();
    }

    public void Release()
    {
        if (m_Listening && m_OnChange != null) AimTools.SafeUnsubscribe(EquipsChangeEvent.EventId, m_OnChange);
        m_Listening = false;
    }

    void EquipChange(object? sender, Ashveil.Framework.Event.GameEventArgs e) => Refresh();

    public void Refresh()
    {
        bool alarm = false;
        for (int k = 0; k < m_Image.Count; k++)
        {
            var image = m_Image[k];
            if (image == null) continue;
            // Body positions count from 1 and the list from 0, so m_Image[0] shows position 1.
            var worn = _playerData?.PosHasEquip(k + 1);
            // A bare slot or missing player data counts as 0 and raises no alarm. A warning
            // outside 0 to 2 leaves the image's colour as it was.
            switch (worn?.Warning ?? 0)
            {
                case 0: image.color = m_Color0; break;
                case 1: image.color = m_Color1; alarm = true; break;
                case 2: image.color = m_Color2; alarm = true; break;
            }
        }
        Alarmed = alarm;
        if (m_CanvasGroup == null) return;
        // The object stays active and is only made transparent; turning off raycasts with it keeps
        // the unseen alarm from catching taps.
        m_CanvasGroup.alpha = alarm ? 1 : 0;
        m_CanvasGroup.blocksRaycasts = alarm;
        m_CanvasGroup.interactable = alarm;
    }

    public void OnClick()
    {
        // At night a tap does nothing, even while the alarm is visible.
        if (GlobalTime.Instance.InNight()) return;
        Game.UI?.OpenUIForm(UIFormId.TeamForm);
    }

    protected override void OnDestroy() => Release();
}
