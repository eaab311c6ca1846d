using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The skills a role carries: one skill entity per equipped active skill, kept by skill id once its show
/// succeeds, and the ids of the passive ones. The role equips, steps and aborts them all through here.
/// </summary>
public class RoleSkillExtension : Behaviour
{
    public readonly Dictionary<int, Skill> m_SkillList = new();
    public readonly List<int> m_PassiveSkillsId = new();
    Role? _Role;
    readonly EventHandler<GameEventArgs> m_OnSuccess;
    readonly EventHandler<GameEventArgs> m_OnFailure;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public RoleSkillExtension()
    {
        m_OnSuccess = OnShowEntitySuccess;
        m_OnFailure = OnShowEntityFailure;
        // One abort record a body, made with it: a crowd staggered together in one frame takes them from the pool.
        ReferencePool.Add<RoleAbortedSkillEventArgs>(1);
    }
    bool m_Subscribed;
    readonly List<int> m_Scratch = new();
    // The skills in the order they came, stepped each role step without the table's enumerator; a skill
    // dismantled during the walk leaves a gap that is closed after it.
    readonly List<Skill?> m_Stepped = new();
    bool m_Stepping, m_SteppedGaps;

    public Role? Role => _Role;

    public void Initialize(Role role) => _Role = role;

    public void OnShow()
    {
        if (m_Subscribed || Game.Event == null) return;
        Game.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, m_OnSuccess);
        Game.Event.Subscribe(ShowEntityFailureEventArgs.EventId, m_OnFailure);
        m_Subscribed = true;
    }

    public void OnHide()
    {
        if (m_Subscribed)
        {
            AimTools.SafeUnsubscribe(ShowEntitySuccessEventArgs.EventId, m_OnSuccess!);
            AimTools.SafeUnsubscribe(ShowEntityFailureEventArgs.EventId, m_OnFailure!);
        }
        m_Subscribed = false;
        m_PassiveSkillsId.Clear();
        foreach (var skill in m_SkillList.Values)
            if (skill.Available) Game.Entity?.HideEntity(skill.Entity);
        m_SkillList.Clear();
        ClearStepped();
    }

    void ClearStepped()
    {
        if (!m_Stepping)
        {
            m_Stepped.Clear();
            return;
        }
        for (int i = 0; i < m_Stepped.Count; i++) m_Stepped[i] = null;
        m_SteppedGaps = true;
    }

    public void EquipSkill(int skillId)
    {
        var row = Game.DataTable?.GetDataTable<DataTable_Skill>()?.GetDataRow(skillId);
        if (row == null)
        {
            Log.Error("no this skill id '{0}'   role {1}.", skillId, _Role?.Name ?? "?");
            return;
        }
        if (row.SkillType == -1)
        {
            EquipPassive(row);
            return;
        }
        if (m_SkillList.ContainsKey(skillId) || _Role == null || Game.Entity == null) return;
        var data = new SkillData(Game.Entity.GenerateSerialId(), row.SkillEntityId, skillId, _Role.Id);
        Game.Entity.ShowSkill<Skill>(data);
    }

    // A passive skill is the buff its row names, carrying the role's own attack.
    void EquipPassive(DataTable_Skill row)
    {
        var role = _Role;
        if (role == null) return;
        if (!int.TryParse(row.SkillParam, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int buffId))
        {
            Log.Warning("Passive skill {0} has no buff id in its SkillParam '{1}': no buff given.", row.Id, row.SkillParam ?? string.Empty);
            m_PassiveSkillsId.Add(row.Id);
            return;
        }
        // The effect is meant to last as long as the skill is worn: a buff that ends by itself fades mid-fight.
        var buffRow = Game.DataTable?.GetDataTable<DataTable_Buff>()?.GetDataRow(buffId);
        if (buffRow != null && buffRow.Time >= 0)
            RowWarnings.Once("Skill.Passive", row.Id, "Passive skill {0} gives buff {1}, which ends by itself: its effect fades while the skill is worn.", row.Id, buffId);
        role.AddBuff(buffId)?.SetBulletInfo(row.Id, 0, role.Id, role.Atk, role.AtkAddPercent);
        Log.Info("增加buff {0}", buffId);
        m_PassiveSkillsId.Add(row.Id);
    }

    void OnShowEntitySuccess(object? sender, GameEventArgs e)
    {
        if (e is not ShowEntitySuccessEventArgs ne || ne.Entity?.Logic is not Skill skill) return;
        if (ne.UserData is not SkillData data || _Role == null || data.OwnerId != _Role.Id) return;
        if (m_SkillList.ContainsKey(skill.SkillID))
        {
            // Equipped twice while the first show was pending: one entity per id.
            Game.Entity?.HideEntity(skill.Entity);
            return;
        }
        m_SkillList[skill.SkillID] = skill;
        m_Stepped.Add(skill);
        _Role.WakeSkills();
    }

    void OnShowEntityFailure(object? sender, GameEventArgs e)
    {
        if (e is ShowEntityFailureEventArgs ne) Log.Warning("Show entity failure with error message '{0}'.", ne.ErrorMessage);
    }

    public Skill? GetSkillByID(int id) => m_SkillList.TryGetValue(id, out var s) ? s : null;

    public Skill? UseSkill(int skillId)
    {
        var skill = GetSkillByID(skillId);
        if (skill == null)
        {
            Log.Warning("{0} 缺少 {1} 技能", _Role?.Name ?? "?", skillId);
            return null;
        }
        skill.ActivateSkill();
        return skill;
    }

    public Skill? UseSkill(int skillId, Skill.SkillInputData input)
    {
        var skill = GetSkillByID(skillId);
        if (skill != null) skill.InputData = input;
        return UseSkill(skillId);
    }

    /// <summary>Steps every skill; true when one of them still has work after its step.</summary>
    public bool LogicUpdate(float dt)
    {
        int n = m_Stepped.Count;
        if (n == 0) return false;
        bool busy = false;
        m_Stepping = true;
        try
        {
            // Skills equipped during the walk are first stepped in the next one.
            for (int i = 0; i < n && i < m_Stepped.Count; i++)
            {
                var skill = m_Stepped[i];
                if (skill == null) continue;
                skill.LogicUpdate(dt);
                busy |= skill.Busy;
            }
        }
        finally
        {
            m_Stepping = false;
            if (m_SteppedGaps)
            {
                m_SteppedGaps = false;
                m_Stepped.RemoveAll(static x => x is null);
            }
        }
        return busy;
    }

    public void AbortedAll()
    {
        foreach (var skill in m_SkillList.Values) skill.AbortSkill();
        // The role aborts its weapons right after this (Role.AbortedAllAttack), so they are not aborted twice.
        if (_Role != null) Game.Event?.Fire(this, RoleAbortedSkillEventArgs.Create(_Role.Id));
    }

    public void ResetSkill()
    {
        foreach (var skill in m_SkillList.Values) skill.StartCooling(1);
    }

    /// <summary>An item that brings a skill was picked up.</summary>
    public void ItemWithSkillChange(object? sender, GameEventArgs e)
    {
        if (e is OnItemWithSkillChangeEventArgs ie) EquipSkill(ie.SkillId);
    }

    public void DismantleSkill(int skillId)
    {
        if (!m_SkillList.Remove(skillId, out var skill)) return;
        int at = m_Stepped.IndexOf(skill);
        if (at >= 0)
        {
            if (m_Stepping)
            {
                m_Stepped[at] = null;
                m_SteppedGaps = true;
            }
            else m_Stepped.RemoveAt(at);
        }
        if (skill.Available) Game.Entity?.HideEntity(skill.Entity);
    }
}
