using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// One equipped active skill of a role, shown as its own entity and advanced by its owner's step: an
/// activation, an optional singing that moving breaks, a cast of the row's length, then either the normal
/// end with its cooling or an abort, which never cools.
/// </summary>
public partial class Skill : BaseEntity
{
    /// <summary>Where and which way a use is aimed, when a caller aims it.</summary>
    public struct SkillInputData
    {
        public bool CanUse;
        public Vector3 TargetPos;
        public float Angle;
    }

    public DataTable_Skill? DataTable { get; protected set; }
    public SkillParameter? Parameter { get; protected set; }
    public SkillLogic[] Logic { get; protected set; } = Array.Empty<SkillLogic>();
    public StartAt StartAt;
    public ExecuteOn ExecuteOn;
    public FinishOn EndOn;
    public bool HasSing;
    public int BodyNode;
    public float Velocity;
    public float Duration = 1;
    public float Interval = 1;
    public SkillParameter.StSkillParameter PrepareParameter;
    public SkillParameter.StSkillParameter SingParameter;
    public SkillParameter.StSkillParameter CastParameter;
    public float CoolingTime;
    public float SingingTime;
    public float CastingTime;
    public float WeaponDamage { get; set; } = 1;
    public float CoolingAddition;
    public float SingingAddition;
    public float CastingAddition;

    protected SkillInputData _InputData;
    protected bool _Activated;
    protected bool _DelayExecute;
    protected float _ElapsedSingingTime;
    protected bool _Executing;
    protected float _ElapsedExeuteTime;
    protected bool _WaitForLogic;
    protected bool _Cooling;
    protected float _CurCoolingTime;
    protected float _FullCoolingTime;
    protected bool _WaitLockAngle;
    protected float _ElapsedLockAngleTime;
    public Vector3 lastCasterPosition;
    protected Role? _owner;
    protected SkillData? _data;
    protected int _ItemID = -1;
    bool m_LockAllDir;
    readonly List<SkillLogic> m_LogicScratch = new();

    public SkillState State { get; protected set; } = SkillState.Finish;
    public float CoolingPercent { get; protected set; }
    public bool HideWeapon => Parameter != null && Parameter.HideWeapon;
    public int SkillID => DataTable?.Id ?? 0;
    public int SkillType => DataTable?.SkillType ?? 0;
    public bool CanUse => _CurCoolingTime <= 0 && !_Activated;
    public bool Cooling => _CurCoolingTime > 0;
    public bool Activated => _Activated;
    /// <summary>Whether the next step has anything to do: singing, casting, waiting on its logic, cooling or a lock to take.</summary>
    public bool Busy => _DelayExecute || _Executing || _WaitForLogic || _Cooling || _WaitLockAngle;
    public Role? Owner => _owner;
    public SkillData? SkillData => _data;
    public bool DefaultLockTime => SkillType != 9;
    public ref SkillInputData InputData => ref _InputData;

    /// <summary>The owner's skill factor from its buffs times the row's damage scale.</summary>
    public float SkillPara => (_owner?.GetSkillPara(SkillID) ?? 1) * (DataTable?.DamageScale ?? 1);

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Parameter = GetComponent<SkillParameter>();
        EntityStock.ForNewSkill(this);
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        _data = userData as SkillData;
        if (_data == null)
        {
            Log.Error("Skill data is invalid.");
            return;
        }
        _owner = Game.Entity?.GetGameEntity(_data.OwnerId) as Role;
        EntityStock.ForShownSkill(this);
        DataTable = Game.DataTable?.GetDataTable<DataTable_Skill>()?.GetDataRow(_data.SkillId);
        if (DataTable == null) Log.Warning("Skill {0} has no Skill row {1}.", Id, _data.SkillId);
        Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0} -- Skill {1}]", _owner?.Name ?? "?", DataTable?.Name ?? string.Empty);
        var p = Parameter;
        if (p != null)
        {
            StartAt = p.StartAt;
            ExecuteOn = p.ExecuteComponentsOn;
            EndOn = p.EndOn;
            HasSing = p.HasSing;
            BodyNode = p.BodyNode;
            Velocity = p.Velocity;
            Duration = p.Duration;
            Interval = p.Interval;
            PrepareParameter = p.Prepare;
            SingParameter = p.Sing;
            CastParameter = p.Cast;
        }
        CoolingTime = DataTable?.CoolingTime ?? 0;
        SingingTime = DataTable?.SingingTime ?? 0;
        CastingTime = DataTable?.CastTime ?? 0;
        WeaponDamage = 1;
        CoolingAddition = SingingAddition = CastingAddition = 0;
        m_LogicScratch.Clear();
        GetComponents(m_LogicScratch);
        if (Logic.Length != m_LogicScratch.Count) Logic = new SkillLogic[m_LogicScratch.Count];
        for (int i = 0; i < Logic.Length; i++)
        {
            Logic[i] = m_LogicScratch[i];
            Logic[i].Initialize(this);
        }
        CoolingPercent = 0;
        m_LockAllDir = false;
        State = SkillState.Finish;
        _Activated = false;
        _Cooling = false;
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        CoolingAddition = SingingAddition = CastingAddition = 0;
        _ElapsedSingingTime = 0;
        _DelayExecute = false;
        _ElapsedExeuteTime = 0;
        _Executing = false;
        _WaitForLogic = false;
        _CurCoolingTime = 0;
        _FullCoolingTime = 0;
        _ElapsedLockAngleTime = 0;
        _WaitLockAngle = false;
        _Activated = false;
        _Cooling = false;
        if (m_LockAllDir && _owner != null && _owner.Available) _owner.LockFaceDir = false;
        m_LockAllDir = false;
        _owner = null;
    }

    /// <summary>The frame of this use from which the skill takes the player's aiming input.</summary>
    public int InputStartFrame { get; private set; }

    public void ActivateSkill()
    {
        if (_owner == null) return;
        State = SkillState.Active;
        // The second cast plan aims while the skill comes out, so input counts from the first frame.
        InputStartFrame = Constant.Skill.SkillCast == SkillCastPlan.Plan2 ? 0 : Parameter?.StartInputFrame ?? 0;
        lastCasterPosition = _owner.CachedTransform.position;
        _DelayExecute = true;
        _ElapsedSingingTime = 0;
        // A use left waiting on its logic by the last one must not report that one's end.
        _WaitForLogic = false;
        if (_owner.IsHero && HasSing)
            foreach (var logic in Logic) logic.PlayEffect(SingParameter);
        if (SkillType != 9)
        {
            _WaitLockAngle = true;
            _ElapsedLockAngleTime = 0;
        }
        if (_owner.IsHero) _owner.FireOff();
        if (HideWeapon) _owner.m_Weapon.HideWeapon(true, false);
        _Activated = true;
        _owner.WakeSkills();
    }

    /// <summary>A use that spends one of a bag item when it casts.</summary>
    public void ActiveteByItem(int itemId)
    {
        ActivateSkill();
        _ItemID = itemId;
    }

    public void LogicUpdate(float dt)
    {
        if (_owner == null) return;
        if (_DelayExecute && _ElapsedSingingTime <= SingingTime)
        {
            _ElapsedSingingTime += (1 + SingingAddition) * dt;
            if (_ElapsedSingingTime >= SingingTime) ExecuteSkill();
            else if (!_owner.m_MoveObject.IsStop) AbortSkill();
            lastCasterPosition = _owner.CachedTransform.position;
        }
        if (_Executing && (_ElapsedExeuteTime < CastingTime || CastCutToNothing))
        {
            _ElapsedExeuteTime += (1 + CastingAddition) * dt;
            if (_owner.IsHero && !_owner.m_MoveObject.IsStop && DataTable != null && !DataTable.CanMove) _ElapsedExeuteTime = CastingTime;
            if (_ElapsedExeuteTime >= CastingTime) StopSkill();
        }
        if (_Cooling)
        {
            _CurCoolingTime -= (1 + CoolingAddition) * dt;
            CoolingPercent = _FullCoolingTime > 0 ? _CurCoolingTime / _FullCoolingTime : 0;
            if (_CurCoolingTime <= 0)
            {
                _Cooling = false;
                CoolingPercent = 0;
            }
        }
        if (_WaitForLogic && AllLogicFinished())
        {
            State = SkillState.Finish;
            LockAllDir(false);
        }
        if (_WaitLockAngle)
        {
            _WaitLockAngle = false;
            _ElapsedLockAngleTime += dt;
            // A use that ended within this update must not leave a lock behind it.
            if (_Activated) LockAllDir(true);
        }
    }

    // A timed cast that buffs shortened to nothing ends at once; only a row without a cast time runs untimed.
    bool CastCutToNothing => CastingTime <= 0 && (DataTable?.CastTime ?? 0) > 0;

    bool AllLogicFinished()
    {
        foreach (var logic in Logic) if (!logic.LogicFinished) return false;
        return true;
    }

    public void ExecuteSkill()
    {
        State = SkillState.Execute;
        _DelayExecute = false;
        _ElapsedSingingTime = 0;
        foreach (var logic in Logic)
        {
            logic.StopEffect();
            logic.Use();
        }
        if (EndOn == FinishOn.LogicFinish) _WaitForLogic = true;
        _Executing = true;
        _ElapsedExeuteTime = 0;
        _owner?.WakeSkills();
        TellBuffsOfUse();
        RefreshCastingTime();
        if (_ItemID != -1)
        {
            Game.DataModule?.GetDataModule<InventoryDataModule>()?.ConsumeBagItem(_ItemID, 1);
            _ItemID = -1;
        }
    }

    // Buffs that count uses, launch on a use or speed a cast hear of it once the kinds have fired.
    void TellBuffsOfUse()
    {
        var owner = _owner;
        if (owner == null) return;
        var events = Game.Event;
        if (events != null)
        {
            var e = RoleUseSkillEventArgs.Create(owner.Id, SkillID, 0, DataTable?.SkillClass ?? 0);
            events.FireNow(this, e);
            ReferencePool.Release(e);
        }
        owner.Buff.StartSkill(SkillID, 0);
    }

    public void StopSkill()
    {
        if (SkillType == 9) return;
        // The cast is over: nothing may finish it a second time.
        _Executing = false;
        _WaitForLogic = false;
        _WaitLockAngle = false;
        foreach (var logic in Logic) logic.Stop();
        State = SkillState.Finish;
        RefreshCoolingTime();
        _Cooling = true;
        _CurCoolingTime = _FullCoolingTime = CoolingTime;
        _owner?.WakeSkills();
        EndUse();
    }

    /// <summary>Breaks the use off: the cast ends here, and no cooling starts.</summary>
    public void AbortSkill()
    {
        State = SkillState.Aborted;
        foreach (var logic in Logic) logic.Aborted();
        _DelayExecute = false;
        _ElapsedSingingTime = 0;
        _Executing = false;
        _ElapsedExeuteTime = 0;
        _WaitForLogic = false;
        _WaitLockAngle = false;
        EndUse();
    }

    void EndUse()
    {
        var owner = _owner;
        if (owner == null) return;
        owner.Buff.StopSkill();
        owner.StopSkill();
        LockAllDir(false);
        if (owner.IsHero) owner.FireOn();
        if (HideWeapon) owner.m_Weapon.HideWeapon(false, false);
        _Activated = false;
    }

    public void StartCooling(int times)
    {
        RefreshCoolingTime();
        _Cooling = true;
        _CurCoolingTime = _FullCoolingTime = times == -1 ? CoolingTime : 1;
        _owner?.WakeSkills();
    }

    // The owner's buffs stretch or cut each phase by skill: a share of the row's length plus seconds.
    public void RefreshCoolingTime()
    {
        var b = _owner?.Buff;
        float t = (DataTable?.CoolingTime ?? 0) * (1 + (b?.GetCoolingPercnt(SkillID, 0) ?? 0)) + (b?.GetCoolingValue(SkillID, 0) ?? 0);
        CoolingTime = t > 0 ? t : 0;
    }

    public void RefreshCastingTime()
    {
        if (SkillType == 3) return;
        var b = _owner?.Buff;
        float t = (DataTable?.CastTime ?? 0) * (1 + (b?.GetCastPercnt(SkillID, 0) ?? 0)) + (b?.GetCastValue(SkillID, 0) ?? 0);
        CastingTime = t < 0 ? 0 : t;
    }

    public void RefreshSingingTime()
    {
        var b = _owner?.Buff;
        float t = (DataTable?.SingingTime ?? 0) * (1 + (b?.GetSingingPercnt(SkillID, 0) ?? 0)) + (b?.GetSingingValue(SkillID, 0) ?? 0);
        SingingTime = t > 0 ? t : 0;
    }

    public void LockAllDir(bool b)
    {
        if (SkillType == 9 || m_LockAllDir == b || _owner == null) return;
        m_LockAllDir = b;
        _owner.LockFaceDir = b;
    }

    public void ClearCD() => _CurCoolingTime = 0;

    /// <summary>Aims the use at the owner's target; false, leaving the input as it was, without one.</summary>
    public bool SetNoTargetInfo()
    {
        var target = _owner?.Target;
        if (_owner == null || target == null) return false;
        _InputData.CanUse = false;
        _InputData.TargetPos = target.CachedTransform.position;
        _InputData.Angle = AimTools.GetFromToPosAngle(_owner.CachedTransform.position, target.CachedTransform.position);
        return true;
    }
}
