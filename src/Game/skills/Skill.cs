namespace Ashveil;

/// <summary>
/// One equipped active skill of a role, shown as its own entity.
/// </summary>
public partial class Skill : BaseEntity
{
    protected Role? _owner;

    public SkillState State { get; protected set; } = SkillState.Finish;
    public DataTable_Skill? DataTable { get; protected set; }
    public float WeaponDamage { get; set; } = 1;
    public Role? Owner => _owner;

    /// <summary>The owner's skill factor from its buffs times the row's damage scale.</summary>
    public float SkillPara => (_owner?.GetSkillPara(DataTable?.Id ?? 0) ?? 1) * (DataTable?.DamageScale ?? 1);
}
