/*
 * Turns a role's requests into calls on its animators, rigidbody, shadow and overhead bar. Awake
 * prepares the body, Reset then ties it to a role, and ResetAnim loads the animation rows that the
 * Get...Anim lookups search. Until Reset has run there is no role, so bar events are skipped and
 * animations cannot be passed on to a car. Animation and speed calls reach both the body's
 * animator and the swinging weapon model, which keeps the two in step.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A role's visuals: its animator and animation rows, body nodes, blob shadow and the body's mass and
/// constraints. The role finds it on its template and drives it.
/// </summary>
public partial class RoleExtension : Behaviour
{
    public Transform? m_WeaponRoot;
    public Animator? m_Animator;
    public string m_NoWpnAnimator = string.Empty;
    public List<Transform> m_BodyNodes = new();
    public GameObject? m_Shadow;
    public List<int> InitSkills = new();
    public List<int> InitPassiveSkills = new();
    public stHpCfg HpCfg = stHpCfg.Hero;
    public RoleWeaponRotate? m_WeaponRotate;

    float m_TimeScale = 1;
    Rigidbody? m_Rigidbody;
    Role? m_Role;
    /// <summary>
    /// A row sits in at most one of these three lists; ResetAnim refills them together.
    /// </summary>
    readonly List<DataTable_Animation> m_BaseAnimDatas = new();
    readonly List<DataTable_Animation> m_UpAnimDatas = new();
    readonly List<DataTable_Animation> m_UpOverAnimDatas = new();
    readonly HashSet<string> m_MissingStates = new(StringComparer.Ordinal);

    public float TimeScale => m_TimeScale;
    public Role? Role => m_Role;

    protected override void Awake()
    {
        m_TimeScale = 1;
        m_Rigidbody = GetComponent<Rigidbody>();
        var shadow = transform.Find("shadow");
        if (shadow != null)
        {
            // The reference is dropped before its object is destroyed, so ShadowSetActive finds
            // null instead of a dead object. A shadow set to some other object is kept.
            if (m_Shadow == shadow.gameObject) m_Shadow = null;
            EngineObject.Destroy(shadow.gameObject);
        }
        if (m_Rigidbody != null) m_Rigidbody.constraints = RigidbodyConstraints.FreezeRotation;
        if (m_Animator != null) m_Animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
    }

    public void Reset(Role role)
    {
        m_Role = role;
        m_WeaponRotate?.Set(role);
        ResetSkins();
    }

    /// <summary>Collects the role's Animation rows: type id × 100 + 1 upward, up to the first missing row.</summary>
    public void ResetAnim(int typeId)
    {
        // Cleared before the table is looked up: without a table the lookups return null rather
        // than rows of the previous type.
        m_BaseAnimDatas.Clear();
        m_UpAnimDatas.Clear();
        m_UpOverAnimDatas.Clear();
        var table = Game.DataTable?.GetDataTable<DataTable_Animation>();
        if (table == null) return;
        for (int i = 1; i <= 99; i++)
        {
            // Type 12 reads rows 1201 to 1299. If 1204 is missing the scan ends there, and 1205 is
            // not read even if it exists.
            var row = table.GetDataRow(typeId * 100 + i);
            if (row == null) break;
            // The first column with at least two characters decides the list, so a one-character
            // entry counts as empty. A row with no such column is skipped without ending the scan.
            if (row.BaseLayer.Length > 1) m_BaseAnimDatas.Add(row);
            else if (row.UpBody.Length > 1) m_UpAnimDatas.Add(row);
            else if (row.UpBodyOverride.Length >= 2) m_UpOverAnimDatas.Add(row);
        }
    }

    public DataTable_Animation? GetBaseAnim(string name) => Find(m_BaseAnimDatas, name, 0);
    public DataTable_Animation? GetUpBodyAnim(string name) => Find(m_UpAnimDatas, name, 1);
    public DataTable_Animation? GetUpBodyOverAnim(string name) => Find(m_UpOverAnimDatas, name, 3);

    /// <summary>
    /// The layer only picks the column to compare, and 3 falls to the override column. The first
    /// exact match in row order wins.
    /// </summary>
    static DataTable_Animation? Find(List<DataTable_Animation> rows, string name, int layer)
    {
        foreach (var row in rows)
        {
            string n = layer == 0 ? row.BaseLayer : layer == 1 ? row.UpBody : row.UpBodyOverride;
            if (n == name) return row;
        }
        return null;
    }

    /// <summary>
    /// A negative time means that no start point is given.
    /// </summary>
    public void PlayAnim(string state, int layer) => PlayAnim(state, layer, -1);

    public void PlayAnim(string state, int layer, float normalizedTime)
    {
        // A rider's animations are the car's turret's.
        if (m_Role?.m_Car is { m_RoleAnimator: not null } car)
        {
            car.PlayRiderAnim(state, layer, normalizedTime);
            return;
        }
        if (m_Animator != null)
        {
            if (normalizedTime >= 0) m_Animator.Play(state, layer, normalizedTime);
            else m_Animator.Play(state, layer);
        }
        // An inactive weapon model is left alone, so it does not pick up states requested while it
        // was hidden.
        if (m_WeaponRotate != null && m_WeaponRotate.gameObject.activeSelf) m_WeaponRotate.PlayAnim(state, layer, normalizedTime);
    }

    public void SetSpeed(float s)
    {
        if (m_Animator != null) m_Animator.speed = s;
        if (m_WeaponRotate?.m_Animator != null) m_WeaponRotate.m_Animator.speed = s;
    }

    /// <summary>Shows or hides the swinging weapon model, if the role has one.</summary>
    public void ActiveWeaponRotate(bool b)
    {
        if (m_WeaponRotate != null) m_WeaponRotate.gameObject.SetActive(b);
    }

    /// <summary>One shot's swing of the weapon model at the shooter's target (0 for none).</summary>
    public void WeaponRotate(IReadOnlyList<float>? cfg, int targetId) => m_WeaponRotate?.Rotate(cfg, targetId);

    public float GetWeaponRotate() => m_WeaponRotate != null ? m_WeaponRotate.Angle : 0;

    /// <summary>
    /// SetSpeed alone changes the animators but not TimeScale, which reports the last value given
    /// here.
    /// </summary>
    public void SetTimeScale(float s)
    {
        SetSpeed(s);
        m_TimeScale = s;
    }

    public Animator? GetAnimator() => m_Animator;

    public bool IsPlayAnim(string name) => m_Animator != null && m_Animator.GetCurrentAnimatorStateInfo(0).IsName(name);

    /// <summary>
    /// The base layer plays that state to at least t. A state the animator does not have would never
    /// complete, so it counts as complete (logged once per name).
    /// </summary>
    public bool AnimComplete(string name, float t)
    {
        if (m_Animator == null || !m_Animator.HasState(0, name))
        {
            if (m_MissingStates.Add(name)) Log.Warning("Role '{0}' has no animation state '{1}': counted as complete.", gameObject.name, name);
            return true;
        }
        var info = m_Animator.GetCurrentAnimatorStateInfo(0);
        // Another state playing gives false, even if the asked one has already run. With t = 0.9
        // the state must be current and 90% through.
        return info.IsName(name) && info.normalizedTime >= t;
    }

    /// <summary>
    /// An index out of range or an empty slot falls back to the body's own transform, so callers
    /// need no null check.
    /// </summary>
    public Transform GetBodyNode(int index) => index >= 0 && index < m_BodyNodes.Count && m_BodyNodes[index] != null ? m_BodyNodes[index] : transform;

    public void AddMass(float m)
    {
        if (m_Rigidbody != null) m_Rigidbody.mass += m;
    }

    public void LockRigidBody(bool b)
    {
        if (m_Rigidbody == null) return;
        m_Rigidbody.constraints = b ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.FreezeRotation;
        // The mass changes by a relative amount, which keeps what AddMass added: 70 becomes 10070
        // and then 70 again. Calls must therefore come in pairs, lock first; two locks and one
        // unlock would leave 10000 too much.
        m_Rigidbody.mass += b ? 10000 : -10000;
    }

    public void ShadowSetActive(bool b)
    {
        if (m_Shadow != null) m_Shadow.SetActive(b);
    }

    /// <summary>Hides (true) or shows the role's overhead bar at once.</summary>
    public void HideHpUi(bool b)
    {
        var role = m_Role;
        if (role == null || Game.Event == null) return;
        var e = HpUiEventArgs.CreateWithIntValue(role.Id, HpUI.eTips.Hide, b ? 0 : 1);
        Game.Event.FireNow(role, e);
        // FireNow has run the handlers by the time it returns, so the record can go back to the
        // pool here; a handler must not hold on to it.
        Ashveil.Framework.ReferencePool.ReferencePool.Release(e);
    }

    public void SetRoleActive(bool b)
    {
        HideHpUi(!b);
        gameObject.SetActive(b);
    }
}
