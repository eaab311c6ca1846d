using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

// The role's skins and their material tricks (fades, the see-through skill mask, the wall-shadow pass), the
// animator swaps, the attack warning, the burning effect and the bag-change subscription.
public partial class RoleExtension
{
    public const int SkinQueue = 2020;
    public const int WallShadowQueue = 2010;
    public const int FadeQueue = 2450;
    public const int SkillMaskOnQueue = 3000;
    public const int SkillMaskOffQueue = 2000;
    public const string BlendOn = "Blend On";
    public const string BlendOff = "Blend Off";
    // "_ZTest" values: 0 draws over everything, 4 is the ordinary less-or-equal test.
    const float ZTestAlways = 0, ZTestLessEqual = 4;
    const float SkillMaskHeight = 10;

    public GameObject? m_SkillMask;
    public ParticleSystem? m_AttackWarning;
    /// <summary>The body's drawn parts; left empty, the template's meshes outside the weapon, shadow and marks are used.</summary>
    public List<Renderer> m_Skins = new();
    public Material? m_WallShadow;
    /// <summary>Effect type id of the burning effect, 0 for none.</summary>
    public int m_FireEffect;
    public int m_DeathEffectHold;

    bool m_Subscribe;
    int m_FireEffectEntityId;
    bool m_SkinsCollected;
    float m_Alpha = 1;
    // Per skin and material, the queue the role last gave it; a fade draws it in the blended pass meanwhile.
    readonly List<int[]> m_SkinQueues = new();
    EventHandler<GameEventArgs>? m_OnBagChanged;

    public IReadOnlyList<Renderer> Skins
    {
        get
        {
            CollectSkins();
            return m_Skins;
        }
    }

    public int FireEffectEntityId => m_FireEffectEntityId;
    public bool Subscribed => m_Subscribe;

    void CollectSkins()
    {
        if (m_SkinsCollected) return;
        m_SkinsCollected = true;
        if (m_Skins.Count == 0)
        {
            var found = new List<MeshRenderer>();
            GetComponentsInChildren(true, found);
            foreach (var r in found)
                if (!Under(r.transform, m_WeaponRoot) && !Under(r.transform, m_Shadow?.transform) && !Under(r.transform, m_SkillMask?.transform)
                    && !Under(r.transform, transform.Find("Range")))
                    m_Skins.Add(r);
        }
        m_Skins.RemoveAll(r => r == null);
        foreach (var r in m_Skins)
        {
            var mats = r.materials;
            var queues = new int[mats.Length];
            for (int i = 0; i < mats.Length; i++) queues[i] = mats[i]?.renderQueue ?? Material.OpaqueQueue;
            m_SkinQueues.Add(queues);
        }
    }

    static bool Under(Transform t, Transform? root)
    {
        if (root == null) return false;
        for (var p = t; p != null; p = p.parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    void SetQueue(int skin, int material, int queue)
    {
        var mat = m_Skins[skin].materials[material];
        m_SkinQueues[skin][material] = queue;
        if (mat != null) mat.renderQueue = m_Alpha < 1 ? Math.Max(queue, Material.TransparentQueue) : queue;
    }

    /// <summary>Set-up of the skins: the first material of each draws in the role queue unless the role has a wall-shadow pass.</summary>
    void ResetSkins()
    {
        CollectSkins();
        if (m_FireEffectEntityId != 0) ShowFireEffect(false);
        if (m_WallShadow != null) return;
        for (int i = 0; i < m_Skins.Count; i++)
            if (m_SkinQueues[i].Length > 0) SetQueue(i, 0, SkinQueue);
    }

    /// <summary>Fades every skin; below 1 the skins draw in the blended pass, at 1 back in the queues they were given.</summary>
    public void SetRoleAlpha(float alpha)
    {
        CollectSkins();
        m_Alpha = alpha;
        for (int i = 0; i < m_Skins.Count; i++)
        {
            var mats = m_Skins[i].materials;
            for (int j = 0; j < mats.Length; j++)
            {
                var mat = mats[j];
                if (mat == null) continue;
                mat.SetFloat(Material.AlphaProperty, alpha);
                int q = m_SkinQueues[i][j];
                mat.renderQueue = alpha < 1 ? Math.Max(q, Material.TransparentQueue) : q;
            }
        }
    }

    /// <summary>The skins' blending variant, shadow settings and queue, set together when a fade starts or ends.</summary>
    public void SetRoleAlpha(string keyword, bool receiveShadows, ShadowCastingMode shadowCasting, int queue)
    {
        CollectSkins();
        // The two blend variants exclude each other.
        string other = keyword == BlendOn ? BlendOff : keyword == BlendOff ? BlendOn : string.Empty;
        for (int i = 0; i < m_Skins.Count; i++)
        {
            var skin = m_Skins[i];
            skin.receiveShadows = receiveShadows;
            skin.shadowCastingMode = shadowCasting;
            var mats = skin.materials;
            for (int j = 0; j < mats.Length; j++)
            {
                var mat = mats[j];
                if (mat == null) continue;
                if (other.Length > 0) mat.DisableKeyword(other);
                mat.EnableKeyword(keyword);
                SetQueue(i, j, queue);
            }
        }
    }

    /// <summary>A casting role shows its mask above it and draws over everything until the mask is off.</summary>
    public void SkillMask(bool b)
    {
        CollectSkins();
        if (m_SkillMask != null)
        {
            m_SkillMask.SetActive(b);
            if (b) m_SkillMask.transform.position = transform.position + new Vector3(0, SkillMaskHeight, 0);
        }
        float zTest = b ? ZTestAlways : ZTestLessEqual;
        int queue = b ? SkillMaskOnQueue : SkillMaskOffQueue;
        for (int i = 0; i < m_Skins.Count; i++)
        {
            var mats = m_Skins[i].materials;
            for (int j = 0; j < mats.Length; j++)
            {
                mats[j]?.SetFloat(Material.ZTestProperty, zTest);
                SetQueue(i, j, queue);
            }
        }
    }

    /// <summary>Turns the pass that draws the role behind walls on or off (its second material), and the weapon's.</summary>
    public void ShowWallShadow(bool b)
    {
        CollectSkins();
        int queue = b ? WallShadowQueue : 0;
        for (int i = 0; i < m_Skins.Count; i++)
            if (m_SkinQueues[i].Length == 2) SetQueue(i, 1, queue);
        m_Role?.m_Weapon.CurWeapon?.ShowWallShadow(queue);
    }

    public void ChangeAnimator(RuntimeAnimatorController? controller)
    {
        if (m_Animator != null) m_Animator.runtimeAnimatorController = controller;
        if (m_WeaponRotate?.m_Animator != null) m_WeaponRotate.m_Animator.runtimeAnimatorController = controller;
    }

    /// <summary>Length of the controller's clip of that name; 0 without one.</summary>
    public float GetAnimLength(string name) => m_Animator?.runtimeAnimatorController?.GetClipLength(name) ?? 0f;

    public void PlayAttackWarning()
    {
        if (m_AttackWarning != null) m_AttackWarning.Play();
    }

    /// <summary>Shows the role's burning effect at its feet (once), or hides it.</summary>
    public void ShowFireEffect(bool b)
    {
        if (!b)
        {
            if (m_FireEffectEntityId != 0) AimTools.HideEntity(m_FireEffectEntityId);
            m_FireEffectEntityId = 0;
            return;
        }
        var role = m_Role;
        var entities = Game.Entity;
        if (m_FireEffect == 0 || m_FireEffectEntityId != 0 || role == null || entities == null) return;
        m_FireEffectEntityId = entities.GenerateSerialId();
        var data = EffectData.Take(m_FireEffectEntityId, m_FireEffect, role.Id);
        data.Position = role.CachedTransform.position;
        entities.ShowEffect<Effect>(data);
    }

    /// <summary>Bag changes refresh the weapon's data (ammunition picked up or moved).</summary>
    public void SubscribeMsg()
    {
        if (m_Subscribe || Game.Event == null) return;
        m_OnBagChanged ??= OnWeaponDataRefresh;
        Game.Event.Subscribe(OnBagDataChangedEventArgs.EventId, m_OnBagChanged);
        m_Subscribe = true;
    }

    public void UnSubscribeMsg()
    {
        if (!m_Subscribe) return;
        if (m_OnBagChanged != null) AimTools.SafeUnsubscribe(OnBagDataChangedEventArgs.EventId, m_OnBagChanged);
        m_Subscribe = false;
    }

    void OnWeaponDataRefresh(object? sender, GameEventArgs e) => m_Role?.m_Weapon.OnWeaponDataRefresh();

    public void ClearFronzon() { }
    public void PlayFrozon() { }
}
