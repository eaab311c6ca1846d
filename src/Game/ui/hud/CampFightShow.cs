using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The HUD's defence line where the clock was: the tower's bar, the countdown to the next wave, "Wave n" and
/// "n/m". Texts are rewritten only when their number changes, so a steady frame writes nothing. The HUD is
/// reused and paused under other forms: shown again, the line reads the running defence as it stands.
/// </summary>
public class CampFightShow : Behaviour
{
    public const int TipsText = 9001001;

    public Image? m_Hp;
    public UICutDownTimer? m_Time;
    public Text? m_Wave1, m_Wave2;
    public string m_Tips = "Wave {0}";

    EventHandler<GameEventArgs>? m_OnInfo;
    bool m_Subscribed;
    int m_ShownWave = -1, m_ShownMax = -1;

    protected override void OnEnable()
    {
        if (!m_Subscribed && Game.Event != null)
        {
            m_OnInfo ??= OnInfo;
            Game.Event.Subscribe(SignTowerInfoEventArgs.EventId, m_OnInfo);
            m_Subscribed = true;
        }
        m_Tips = GameServices.Texts.GetText(TipsText);
        var defence = CampDefenseController.Current;
        // A wave that has come keeps its countdown run out, hidden; a later one's is announced when prepared.
        int left = defence?.SecondsToWave ?? -1;
        if (left >= 0) SetCountdown(left);
        else if (m_Time != null) m_Time.gameObject.SetActive(false);
        m_ShownWave = m_ShownMax = -1;
        int max = defence?.MaxIdx ?? 0;
        // Past the last wave the defence is won: the line stays on the last one.
        SetWave(Math.Max(1, Math.Min(defence?.CurIdx ?? 1, max)), max);
        var (hp, hpMax) = defence?.TowerHp ?? (1, 1);
        SetHp(hp, hpMax);
    }

    protected override void OnDisable()
    {
        if (m_Subscribed) AimTools.SafeUnsubscribe(SignTowerInfoEventArgs.EventId, m_OnInfo!);
        m_Subscribed = false;
    }

    void OnInfo(object? sender, GameEventArgs e)
    {
        if (e is not SignTowerInfoEventArgs info) return;
        switch (info.Type)
        {
            case SignTowerInfoEventArgs.WaveNumber: SetWave(info.Int1, info.Int2); break;
            case SignTowerInfoEventArgs.Countdown: SetCountdown(info.Int1); break;
            case SignTowerInfoEventArgs.TowerHp: SetHp(info.Int1, info.Int2); break;
        }
    }

    public void SetHp(int hp, int max)
    {
        if (m_Hp == null) return;
        float fill = max > 0 ? Math.Clamp(hp / (float)max, 0f, 1f) : 0f;
        if (m_Hp.fillAmount != fill) m_Hp.fillAmount = fill;
    }

    void SetCountdown(int seconds)
    {
        if (m_Time == null) return;
        m_Time.gameObject.SetActive(true);
        m_Time.SetTime(seconds);
    }

    void SetWave(int wave, int max)
    {
        if (wave == m_ShownWave && max == m_ShownMax) return;
        m_ShownWave = wave;
        m_ShownMax = max;
        if (m_Wave1 != null) m_Wave1.text = string.Format(CultureInfo.InvariantCulture, m_Tips, wave);
        if (m_Wave2 != null) m_Wave2.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", wave, max);
    }
}
