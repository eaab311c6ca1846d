using System.Numerics;

namespace Ashveil;

/// <summary>A role's record for one show: its stats plus the spawn options the spawner filled in.</summary>
public class RoleData : BaseRoleData
{
    public bool m_UseGun;
    public bool m_NeedRestoreHP;
    public int m_CurHp;
    public float m_BirthAngle = -1;
    public bool m_NightMonster;
    public int m_FakeDeath;
    public bool m_MoveToDest;
    public bool m_FindPath;
    public Vector3 m_DestPosition;
    string m_Name = string.Empty;
    EnemySpawnPoint? m_SpawnPoint;
    bool m_BackToBorn;
    bool m_DefActive;
    CrazyMonsterPara? m_MovePara;
    readonly List<int> m_DefBuffes;

    public RoleData(int entityId, int typeId, CampType camp, bool isInCtrl, bool isConver)
        : this(entityId, typeId, camp, isInCtrl, isConver, new List<int>()) { }

    public RoleData(int entityId, int typeId, CampType camp, bool isInCtrl, bool isConver, List<int> defBuffs)
        : base(entityId, typeId, camp, isInCtrl, isConver)
    {
        m_DefBuffes = defBuffs ?? new List<int>();
        SoundRange = Table?.FootSound ?? 0;
        m_Rotation = Quaternion.Identity;
    }

    public RoleData(int entityId, int typeId, CampType camp, bool isInCtrl, bool isConver, TargetType targetType)
        : this(entityId, typeId, camp, isInCtrl, isConver)
    {
        TargetType = targetType;
    }

    public string Name { get => m_Name; set => m_Name = value ?? string.Empty; }
    public EnemySpawnPoint? SpawnPoint { get => m_SpawnPoint; set => m_SpawnPoint = value; }
    public bool BackToBorn { get => m_BackToBorn; set => m_BackToBorn = value; }
    public bool DefActive { get => m_DefActive; set => m_DefActive = value; }
    public CrazyMonsterPara? MovePara { get => m_MovePara; set => m_MovePara = value; }
    public float SoundRange { get; set; }
    public TargetType TargetType { get; set; } = TargetType.CtrlHero;
    public bool IsHero => m_IsInCtrl;
    public bool IsConver => m_IsConver;
    public IReadOnlyList<int> DefBuffs => m_DefBuffes;

    public void SetFireSoundRange(float range) => SoundRange = range;
    public void ReSetSoundRange() => SoundRange = Table?.FootSound ?? 0;
}
