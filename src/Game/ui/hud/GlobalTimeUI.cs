using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The HUD's clock strip: day, dusk and night bars in proportion to the phase hours, a marker moving with the
/// clock, the sun by day and the moon at night, and on the road the miles left (in a building the floor).
/// In the camp it shows the camp node instead of the road read-outs, in the day's or the night's colour.
/// </summary>
public class GlobalTimeUI : Behaviour
{
    const int DayParam = 5, NightParam = 6, DuskParam = 27;
    const float Gap = 5f;

    public GameObject? SunNode, MoonNode, MilesNode, FloorsNode, CampNode;
    public Image? m_CampMark;
    public Color m_CampDay = Color.white, m_CampNight = Color.white;
    public RectTransform? m_Day, m_Dusk, m_Night, m_Progress;
    public Text? m_LeftMiles, m_Floors;

    float m_DayBegin = 6, m_DuskBegin = 17, m_NightBegin = 20;
    float m_MaxWidth;
    long m_CacheGlobalTime = -1;
    float m_Last = float.MaxValue;
    bool m_InCamp;
    FightRunGameController? m_FRunCtrl;
    bool m_Subscribed;
    string m_ShownFloors = string.Empty;
    readonly EventHandler<GameEventArgs> m_OnClock;

    public GlobalTimeUI() => m_OnClock = (_, _) => RefreshTime(true);

    public bool InCamp => m_InCamp;
    public FightRunGameController? RunController => m_FRunCtrl;

    /// <summary>When the HUD opens: bars laid out from the phase hours, the marker drawn at once, no road of an earlier fight kept.</summary>
    public void Show()
    {
        var events = Game.Event;
        if (events != null && !events.Check(GlobalTimeChanged.EventId, m_OnClock))
        {
            events.Subscribe(GlobalTimeChanged.EventId, m_OnClock);
            m_Subscribed = true;
        }
        if (m_Day == null || m_Dusk == null || m_Night == null) return;
        m_MaxWidth = m_Day.sizeDelta.X + m_Night.sizeDelta.X + m_Dusk.sizeDelta.X;
        m_DayBegin = ReadHour(DayParam, TimeEvent.Morning);
        m_NightBegin = ReadHour(NightParam, TimeEvent.Night);
        if (m_NightBegin == 0) m_NightBegin = 24;
        m_DuskBegin = ReadHour(DuskParam, TimeEvent.Dusk);
        float c = m_MaxWidth * (m_DuskBegin - m_DayBegin) / 24f;
        float d = m_MaxWidth * (m_NightBegin - m_DuskBegin) / 24f;
        m_Day.sizeDelta = new System.Numerics.Vector2(c, m_Day.sizeDelta.Y);
        m_Dusk.sizeDelta = new System.Numerics.Vector2(d, m_Dusk.sizeDelta.Y);
        m_Dusk.anchoredPosition = new System.Numerics.Vector2(m_Day.anchoredPosition.X + c + Gap, m_Dusk.anchoredPosition.Y);
        m_Night.sizeDelta = new System.Numerics.Vector2(m_MaxWidth - c - d, m_Night.sizeDelta.Y);
        m_Night.anchoredPosition = new System.Numerics.Vector2(m_Dusk.anchoredPosition.X + d + Gap, m_Night.anchoredPosition.Y);
        m_Last = float.MaxValue;
        MakeMilesTexts();
        m_MaxWidth += 2 * Gap;
        // A HUD kept from a road into a pass must not go on reading that road, nor keep a stale marker, nor
        // show that road's miles or the camp's mark: the road and the camp set their own read-outs after this.
        m_FRunCtrl = null;
        m_CacheGlobalTime = -1;
        HideReadOuts();
        RefreshTime(true);
    }

    static float ReadHour(int rowId, TimeEvent phase)
    {
        var row = DataRows.Get<DataTable_GameParam>(rowId);
        if (row != null && float.TryParse(row.Param, NumberStyles.Float, CultureInfo.InvariantCulture, out float h) && h >= 0 && h < 24) return h;
        // The clock read the same rows and said what was wrong with them; the bars keep the hours it keeps.
        return GlobalTime.Instance.GetPhaseHour(phase);
    }

    public void RefreshCamp(bool incamp)
    {
        m_InCamp = incamp;
        SetActive(FloorsNode, false);
        SetActive(MilesNode, false);
        SetActive(CampNode, incamp);
        m_FRunCtrl = FightGameController.Instance as FightRunGameController;
        m_Last = float.MaxValue;
        m_ShownFloors = string.Empty;
    }

    public void RefreshTime(bool force)
    {
        var clock = GlobalTime.Instance;
        long minute = clock.CurrentTimeMinute;
        if (!force && minute == m_CacheGlobalTime) return;
        float h = clock.CurrentTimeHour;
        if (h == 0) h = 24;
        if (h < m_DayBegin) h += 24;
        if (m_Progress != null && m_Day != null)
        {
            float x = m_Day.anchoredPosition.X + ((h - m_DayBegin) * 60f + minute) / 1440f * m_MaxWidth;
            m_Progress.anchoredPosition = new System.Numerics.Vector2(x, m_Progress.anchoredPosition.Y);
        }
        m_CacheGlobalTime = minute;
        bool night = clock.InNight();
        SetActive(SunNode, !night);
        SetActive(MoonNode, night);
        if (m_CampMark != null)
        {
            var c = night ? m_CampNight : m_CampDay;
            if (m_CampMark.color != c) m_CampMark.color = c;
        }
    }

    public void RefreshMiles(FightRunGameController controller)
    {
        bool road = controller.OnRoad;
        SetActive(MilesNode, road);
        if (!road) return;
        float v = (int)(controller.LeftDistance * 100);
        if (v == m_Last) return;
        if (m_LeftMiles != null) m_LeftMiles.text = MilesText((int)v);
        m_Last = v;
    }

    // The miles change every few steps on a walk: their texts up to ten miles are made once, the first time a
    // strip opens, so a walk makes none.
    static string[]? s_Hundredths;
    static readonly Dictionary<int, string> s_Whole = new();

    static void MakeMilesTexts()
    {
        if (s_Hundredths != null) return;
        var texts = new string[1001];
        for (int i = 0; i < texts.Length; i++) texts[i] = FormatMiles(i / 100f);
        s_Hundredths = texts;
    }

    /// <summary>The strip's text for miles given in hundredths.</summary>
    public static string MilesText(int hundredths)
    {
        if (hundredths >= 0 && hundredths <= 1000)
        {
            MakeMilesTexts();
            return s_Hundredths![hundredths];
        }
        if (hundredths < 0) return FormatMiles(hundredths / 100f);
        int whole = hundredths / 100;
        if (!s_Whole.TryGetValue(whole, out var t)) s_Whole[whole] = t = FormatMiles(hundredths / 100f);
        return t;
    }

    /// <summary>Above 10 whole miles; at 10 or below the shortest form, a whole number with ".0".</summary>
    public static string FormatMiles(float x)
    {
        if (x > 10) return ((int)x).ToString(CultureInfo.InvariantCulture);
        return x == MathF.Truncate(x) ? string.Format(CultureInfo.InvariantCulture, "{0}.0", x) : x.ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshFloors(FightRunGameController controller)
    {
        bool road = controller.OnRoad;
        SetActive(FloorsNode, !road);
        if (road || m_Floors == null) return;
        // The floor text changes only on stairs: made again only then.
        int n = controller.CurDataTable?.Number ?? 0;
        if (m_ShownFloors.Length > 0 && n == m_ShownFloorNumber) return;
        m_ShownFloorNumber = n;
        m_ShownFloors = controller.FloorsString;
        m_Floors.text = m_ShownFloors;
    }

    int m_ShownFloorNumber = -1;

    protected override void Update()
    {
        RefreshTime(false);
        if (m_FRunCtrl == null) return;
        // The road went (back to the camp or the menu): nothing more to read.
        if (!ReferenceEquals(FightGameController.Instance, m_FRunCtrl))
        {
            m_FRunCtrl = null;
            SetActive(MilesNode, false);
            SetActive(FloorsNode, false);
            return;
        }
        RefreshMiles(m_FRunCtrl);
        RefreshFloors(m_FRunCtrl);
    }

    protected override void OnDestroy()
    {
        if (m_Subscribed) AimTools.SafeUnsubscribe(GlobalTimeChanged.EventId, m_OnClock);
        m_Subscribed = false;
    }

    void HideReadOuts()
    {
        m_InCamp = false;
        m_Last = float.MaxValue;
        m_ShownFloors = string.Empty;
        SetActive(MilesNode, false);
        SetActive(FloorsNode, false);
        SetActive(CampNode, false);
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
