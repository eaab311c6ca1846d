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

    // Records the waves make for their zombies, by role id: one comes back once the body that showed it is shown
    // with its next record, so a wave sent in takes the records of lives that are over.
    static readonly Dictionary<int, Stack<RoleData>> s_WaveFree = new();
    const int WaveFreePerRole = 256;
    bool m_FromWaves, m_Free;
    CrazyMonsterPara? m_SpareMovePara;

    static RoleData() => Ashveil.Engine.Core.EngineLoop.Resetting += () => s_WaveFree.Clear();

    /// <summary>
    /// A zombie's record for a wave: a free one of the role made as new (its name kept: a record is shown by one
    /// role at a time, so names stay apart), else a new one named by the asset and entity id.
    /// </summary>
    public static RoleData ForWave(int entityId, int typeId, CampType camp, string assetName)
    {
        if (s_WaveFree.TryGetValue(typeId, out var free) && free.Count > 0)
        {
            var d = free.Pop();
            d.Renew(entityId, typeId, camp);
            return d;
        }
        return new RoleData(entityId, typeId, camp, false, false)
        {
            m_FromWaves = true,
            Name = assetName + "-" + entityId.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    void Renew(int entityId, int typeId, CampType camp)
    {
        m_Free = false;
        RenewRole(entityId, typeId, camp, false, false);
        m_UseGun = m_NeedRestoreHP = false;
        m_CurHp = 0;
        m_BirthAngle = -1;
        m_NightMonster = false;
        m_FakeDeath = 0;
        m_MoveToDest = m_FindPath = false;
        m_DestPosition = Vector3.Zero;
        m_SpawnPoint = null;
        m_BackToBorn = m_DefActive = false;
        m_MovePara = null;
        m_DefBuffes.Clear();
        SoundRange = Table?.FootSound ?? 0;
        TargetType = TargetType.CtrlHero;
    }

    /// <summary>The frenzy record this one had in its last life, for the next roll to write into.</summary>
    public CrazyMonsterPara? TakeSpareMovePara()
    {
        var c = m_SpareMovePara;
        m_SpareMovePara = null;
        return c;
    }

    /// <summary>
    /// The role that showed this record now shows another: a wave's record is free for the next zombie of its
    /// role. Other records (heroes', survivors', a skill's calls) are left alone.
    /// </summary>
    public void LifeOver()
    {
        if (!m_FromWaves || m_Free) return;
        if (!s_WaveFree.TryGetValue(TypeId, out var free)) s_WaveFree[TypeId] = free = new Stack<RoleData>();
        if (free.Count >= WaveFreePerRole) return;
        m_Free = true;
        m_SpareMovePara = m_MovePara;
        m_MovePara = null;
        m_SpawnPoint = null;
        free.Push(this);
    }

    /// <summary>Free wave records of a role (for tests).</summary>
    public static int WaveFreeCount(int typeId) => s_WaveFree.TryGetValue(typeId, out var free) ? free.Count : 0;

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
