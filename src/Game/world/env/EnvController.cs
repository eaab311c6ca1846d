using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Lights a level by the hour: three phases of one EnvParam row (morning, dusk, night), applied at once when
/// it starts and blended over five seconds whenever the clock crosses into another phase. It also hands the
/// row's camera angle to the camera.
/// </summary>
public sealed class EnvController
{
    public const string LightName = "cj_Light";
    public const float BlendSeconds = 5f;
    const int MorningParam = 5, DuskParam = 27, NightParam = 6;

    public readonly Dictionary<int, EnvData> EnvDataDic = new();
    readonly List<int> _TimeList = new();
    readonly EventHandler<GameEventArgs> m_OnClock;
    // One blend per value: a new one replaces the running one.
    readonly TweenHandle[] m_Blends = new TweenHandle[9];
    Light? _Light;
    long _CacheHour = -1;
    EnvData? _CurEnvData;
    DataTable_EnvParam? _EnvParam;
    bool m_Subscribed;

    public EnvController() => m_OnClock = OnClobalTimeChanged;

    public EnvData? Current => _CurEnvData;
    public IReadOnlyList<int> TimeList => _TimeList;
    public Light? SunLight => _Light;

    public void Initialize(DataTable_EnvParam row)
    {
        _EnvParam = row;
        if (Game.Event != null && !Game.Event.Check(GlobalTimeChanged.EventId, m_OnClock))
        {
            Game.Event.Subscribe(GlobalTimeChanged.EventId, m_OnClock);
            m_Subscribed = true;
        }
        BuildPhases(row, ReadHour(MorningParam, TimeEvent.Morning), ReadHour(DuskParam, TimeEvent.Dusk), ReadHour(NightParam, TimeEvent.Night));
        var lightObject = GameObject.Find(LightName);
        _Light = lightObject != null ? lightObject.GetComponent<Light>() : null;
        if (_Light == null) Log.Warning("The scene has no light '{0}'; the hours change only the ambient light and the fog.", LightName);
        _CacheHour = GlobalTime.Instance.CurrentTimeHour;
        _CurEnvData = GetEnvData((int)_CacheHour);
        if (_CurEnvData != null) DoChange(0f, _CurEnvData);
        CameraController.Instance?.SetCameraParam(row);
    }

    /// <summary>The row's three phases under the hours they begin at.</summary>
    public void BuildPhases(DataTable_EnvParam row, int morning, int dusk, int night)
    {
        EnvDataDic.Clear();
        AddPhase(row, 1, morning);
        AddPhase(row, 2, dusk);
        AddPhase(row, 3, night);
        _TimeList.Clear();
        _TimeList.AddRange(EnvDataDic.Keys);
        _TimeList.Sort();
    }

    void AddPhase(DataTable_EnvParam row, int phase, int hour)
    {
        if (EnvDataDic.ContainsKey(hour))
        {
            Log.Error("EnvParam row {0}: phase {1} begins at {2}:00 like an earlier one; the earlier is kept.", row.Id, phase, hour);
            return;
        }
        EnvDataDic[hour] = EnvData.From(row, phase, hour);
    }

    /// <summary>A damaged row gives the hour the clock itself keeps, so the light changes when the clock says.</summary>
    static int ReadHour(int rowId, TimeEvent phase)
    {
        var row = DataRows.Get<DataTable_GameParam>(rowId);
        if (row != null && int.TryParse(row.Param, NumberStyles.Integer, CultureInfo.InvariantCulture, out int h) && h >= 0 && h < 24) return h;
        int fallback = (int)GlobalTime.Instance.GetPhaseHour(phase);
        Log.Error("GameParam row {0} holds no hour; the light takes {1}:00.", rowId, fallback);
        return fallback;
    }

    /// <summary>
    /// The phase with the largest hour not above this one. An hour before every phase hour (after midnight, before
    /// the morning) is still in the last phase of the day before, the night's.
    /// </summary>
    public EnvData? GetEnvData(int hour)
    {
        if (_TimeList.Count == 0) return null;
        var found = EnvDataDic[_TimeList[^1]];
        foreach (int key in _TimeList)
            if (key <= hour) found = EnvDataDic[key];
        return found;
    }

    public void DoChange(bool lerp, EnvData data) => DoChange(lerp ? BlendSeconds : 0f, data);

    public void DebugChange(int key)
    {
        if (EnvDataDic.TryGetValue(key, out var data)) DoChange(BlendSeconds, data);
    }

    public void DoChange(float duration, EnvData d)
    {
        if (d.SkyColor is Color sky) Blend(0, () => RenderSettings.ambientSkyColor, c => RenderSettings.ambientSkyColor = c, sky, duration);
        if (d.EquatorColor is Color eq) Blend(1, () => RenderSettings.ambientEquatorColor, c => RenderSettings.ambientEquatorColor = c, eq, duration);
        if (d.FogColor is Color fog) Blend(2, () => RenderSettings.fogColor, c => RenderSettings.fogColor = c, fog, duration);
        if (d.FogStart is float fs) Blend(3, () => RenderSettings.fogStartDistance, v => RenderSettings.fogStartDistance = v, fs, duration);
        if (d.FogEnd is float fe) Blend(4, () => RenderSettings.fogEndDistance, v => RenderSettings.fogEndDistance = v, fe, duration);
        var light = _Light;
        if (light == null) return;
        if (d.LightColor is Color lc) Blend(5, () => light.color, c => light.color = c, lc, duration);
        if (d.LightRotation is Vector3 rot)
        {
            Kill(6);
            m_Blends[6] = light.transform.TweenRotate(rot, duration);
        }
        if (d.LightIntensity is float li) Blend(7, () => light.intensity, v => light.intensity = v, li, duration);
        if (d.LightStrength is float ls) Blend(8, () => light.shadowStrength, v => light.shadowStrength = v, ls, duration);
    }

    void Blend(int slot, Func<Color> get, Action<Color> set, Color to, float duration)
    {
        Kill(slot);
        if (duration <= 0f) { set(to); return; }
        m_Blends[slot] = Tween.To(get, set, to, duration).SetEase(Ease.Linear);
    }

    void Blend(int slot, Func<float> get, Action<float> set, float to, float duration)
    {
        Kill(slot);
        if (duration <= 0f) { set(to); return; }
        m_Blends[slot] = Tween.To(get, set, to, duration).SetEase(Ease.Linear);
    }

    void Kill(int slot)
    {
        if (m_Blends[slot].IsActive) m_Blends[slot].Kill();
        m_Blends[slot] = default;
    }

    public void OnClobalTimeChanged(object? sender, GameEventArgs e)
    {
        if (e is not GlobalTimeChanged) return;
        long hour = GlobalTime.Instance.CurrentTimeHour;
        if (hour == _CacheHour) return;
        var phase = GetEnvData((int)hour);
        if (phase == null || (_CurEnvData != null && phase.Time == _CurEnvData.Time)) return;
        _CurEnvData = phase;
        DoChange(BlendSeconds, phase);
        _CacheHour = hour;
    }

    /// <summary>Stops listening and stops every blend: none may run on into the next scene or onto a light that is gone.</summary>
    public void OnRelease()
    {
        if (m_Subscribed) AimTools.SafeUnsubscribe(GlobalTimeChanged.EventId, m_OnClock);
        m_Subscribed = false;
        for (int i = 0; i < m_Blends.Length; i++) Kill(i);
        _Light = null;
    }
}
