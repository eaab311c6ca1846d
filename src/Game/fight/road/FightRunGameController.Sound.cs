using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

public partial class FightRunGameController
{
    const int GroanSoundsParam = 33, GroanRuleParam = 34;

    bool m_CanPlayZombieSound;
    bool m_GroanRuleLogged;
    readonly List<Entity> m_InView = new();
    int[]? m_GroanIds;
    float m_GroanMin, m_GroanShortest, m_GroanLongest;
    bool m_GroanRead;

    public bool CanPlayZombieSound => m_CanPlayZombieSound;

    // The end of a groan's pause, made once: a handler made at each groan would be made every few seconds of the road.
    TimerMgr.TimerFunc? m_OnGroanRest;
    void OnGroanRest(float dt, int guid) => m_CanPlayZombieSound = true;

    /// <summary>Every 2 s: enough zombies in view groan, then the next groan waits a random pause.</summary>
    public void TryPlayZombieSound()
    {
        if (!ReadGroanRule()) return;
        if (!m_CanPlayZombieSound || CheckEnemyInviewCount() <= m_GroanMin) return;
        int id = m_GroanIds![Ashveil.Engine.Core.Random.Range(0, m_GroanIds.Length)];
        Game.Sound?.PlaySound(id);
        m_CanPlayZombieSound = false;
        float delay = Ashveil.Engine.Core.Random.Range(m_GroanShortest, m_GroanLongest);
        Timer?.AddTimer(1, delay, m_OnGroanRest ??= OnGroanRest);
    }

    /// <summary>Reads the groan rows once; a damaged rule means no groans, logged once.</summary>
    bool ReadGroanRule()
    {
        if (m_GroanRead) return m_GroanIds != null;
        m_GroanRead = true;
        var rule = DataRows.Get<DataTable_GameParam>(GroanRuleParam)?.Param;
        var sounds = DataRows.Get<DataTable_GameParam>(GroanSoundsParam)?.Param;
        var r = rule?.Split(',');
        var ids = new List<int>();
        if (!string.IsNullOrWhiteSpace(sounds))
            foreach (var s in sounds.Split(','))
                if (int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) ids.Add(v);
        if (r == null || r.Length < 3
            || !float.TryParse(r[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out m_GroanMin)
            || !float.TryParse(r[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out m_GroanShortest)
            || !float.TryParse(r[2].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out m_GroanLongest)
            || ids.Count == 0)
        {
            if (!m_GroanRuleLogged) Log.Error("GameParam {0} '{1}' needs three numbers and {2} '{3}' sound ids; the road has no groans.", GroanRuleParam, rule, GroanSoundsParam, sounds);
            m_GroanRuleLogged = true;
            return false;
        }
        m_GroanIds = ids.ToArray();
        return true;
    }

    /// <summary>Entities of the "Role" group standing in the camera's view.</summary>
    public int CheckEnemyInviewCount()
    {
        var group = Game.Entity?.GetEntityGroup(EntityExtension.RoleGroup);
        if (group == null) return 0;
        m_InView.Clear();
        group.GetAllEntities(m_InView);
        int n = 0;
        foreach (var e in m_InView)
            if (e != null && AimTools.IsInView(e.transform.position)) n++;
        m_InView.Clear();
        return n;
    }
}
