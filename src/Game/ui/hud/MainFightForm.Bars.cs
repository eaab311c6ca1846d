using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// The overhead bars: one pooled bar per role keyed by its entity id, and the controlled hero's head bar,
// made once per form.
public partial class MainFightForm
{
    public const string HpUiForm = "HPUI";
    public const string HeroHeadForm = "HeroHead";

    public Transform? m_HpRoot;
    public HpUI? m_HeroHpUI;
    ObjectCache? m_HpCache;
    bool m_HeroHpRequested;
    int m_HeadBarRoleId;
    Ashveil.Framework.Resource.LoadAssetSuccessCallback? m_OnHeroHeadLoaded;
    Ashveil.Framework.Resource.LoadAssetFailureCallback? m_OnHeroHeadFailed;
    // Each role's bar by role id, so a change of hit points finds its bar without a name look-up.
    readonly Dictionary<int, HpUI> m_BarsById = new();
    object? m_HeroHeadAsset;

    /// <summary>
    /// The bars go with the form's showing: a reopened HUD loads its templates again instead of copying
    /// released ones.
    /// </summary>
    void ReleasePools()
    {
        if (m_HpCache != null)
        {
            m_HpCache.Release();
            foreach (var copy in m_HpCache.Copies)
                if (copy != null) EngineObject.Destroy(copy);
            m_HpCache = null;
        }
        m_BarsById.Clear();
        if (m_HeroHpUI != null) EngineObject.Destroy(m_HeroHpUI.gameObject);
        m_HeroHpUI = null;
        if (m_HeroHeadAsset != null) ResourceComponent.Backend.UnloadAsset(m_HeroHeadAsset);
        m_HeroHeadAsset = null;
        m_HeroHpRequested = false;
        m_HeadBarRoleId = 0;
        if (m_CampObjectCache != null)
        {
            m_CampObjectCache.HideAll();
            m_CampObjectCache = null;
        }
        m_CampObjectCachePos = null;
    }

    // Waits for the template: only this early request pays for a closure. Kept apart, so that the closure's
    // captures are not made on every call of ShowHpUI.
    void ShowBarOnceLoaded(int roleId, Transform node, int hp, int maxHp, RoleExtension look)
        => m_HpCache!.ShowObject(roleId, go => RefreshBar(go, node, roleId, hp, maxHp), go =>
        {
            InitBar(go, node, roleId, hp, maxHp, look);
            // The role may have set off on a survivor path while the bar loaded; such walkers wear none.
            if (Game.Entity?.GetEntity(roleId)?.Logic is Role { WearsHpBar: false }) go.SetActive(false);
        });

    public void ShowHpUI(Role? role, int hp, int maxHp, RoleExtension? look)
    {
        if (role == null || look == null) return;
        var node = look.transform.Find("HeadPos");
        if (node == null) return;
        var root = m_HpRoot != null ? m_HpRoot : transform;
        if (!role.IsHero)
        {
            m_HpCache ??= new ObjectCache(AssetUtility.FormPath(HpUiForm), 50, root);
            if (m_BarsById.TryGetValue(role.Id, out var shown) && shown != null && shown.gameObject.activeSelf)
            {
                RefreshBar(shown.gameObject, node, role.Id, hp, maxHp);
                return;
            }
            if (!m_HpCache.HasTemplate)
            {
                ShowBarOnceLoaded(role.Id, node, hp, maxHp, look);
                return;
            }
            // The bars are found by role through m_BarsById, so a copy is taken as it is, not looked up and
            // renamed by the role's id: the first hit on every new zombie would format that name.
            var copy = m_HpCache.Get();
            if (copy != null) InitBar(copy, node, role.Id, hp, maxHp, look);
            return;
        }
        if (role.Id != m_HeadBarRoleId)
        {
            // A teammate taking control wears the head bar now; the bar it had as a teammate goes.
            m_HeadBarRoleId = role.Id;
            if (m_BarsById.TryGetValue(role.Id, out var own) && own != null) own.gameObject.SetActive(false);
        }
        if (!m_HeroHpRequested)
        {
            m_HeroHpRequested = true;
            m_OnHeroHeadLoaded ??= OnHeroHeadLoaded;
            m_OnHeroHeadFailed ??= OnHeroHeadFailed;
            ResourceComponent.Backend.LoadAsset(AssetUtility.FormPath(HeroHeadForm), null, 50, m_OnHeroHeadLoaded, m_OnHeroHeadFailed, role);
            return;
        }
        m_HeroHpUI?.SetPercent(hp, maxHp);
    }

    void InitBar(GameObject go, Transform? node, int roleId, int hp, int maxHp, RoleExtension? look)
    {
        var bar = go.GetComponent<HpUI>();
        if (bar == null) return;
        // A reused copy may still be listed under the role it showed before.
        if (bar.m_RoleId != roleId && m_BarsById.TryGetValue(bar.m_RoleId, out var old) && ReferenceEquals(old, bar)) m_BarsById.Remove(bar.m_RoleId);
        m_BarsById[roleId] = bar;
        var cfg = look?.HpCfg ?? stHpCfg.Zombie;
        bar.SetBindTransform(node, roleId);
        if (bar.m_Image != null) bar.m_Image.color = cfg.color;
        bar.SetPercent(hp, maxHp);
        go.transform.localScale = cfg.scale;
        bar.m_HideTime = cfg.showTime;
        bar.m_CurTime = 0;
    }

    static void RefreshBar(GameObject go, Transform? node, int roleId, int hp, int maxHp)
    {
        var bar = go.GetComponent<HpUI>();
        if (bar == null) return;
        bar.SetBindTransform(node, roleId);
        bar.SetPercent(hp, maxHp);
        // A bar that hides itself counts its time again from this change.
        bar.m_CurTime = 0;
    }

    void OnHeroHeadLoaded(string assetName, object asset, float duration, object? userData)
    {
        var template = asset as GameObject ?? (asset as Template)?.Root;
        m_HeroHeadAsset = asset;
        if (template == null || userData is not Role role || role.m_Car != null || role.m_Extension == null) return;
        var copy = EngineObject.Instantiate(template);
        copy.transform.SetParent(m_HpRoot != null ? m_HpRoot : transform, false);
        if (!copy.activeSelf) copy.SetActive(true);
        m_HeroHpUI = copy.GetComponent<HpUI>();
        if (m_HeroHpUI == null) return;
        var data = role.RoleData;
        m_HeroHpUI.SetBindTransform(role.CachedTransform.Find("HeadPos"), role.Id);
        m_HeroHpUI.SetPercent(data?.Hp ?? 0, data?.MaxHp ?? 0);
        copy.transform.localScale = role.m_Extension.HpCfg.scale;
        m_HeroHpUI.ChangeRole(role);
    }

    static void OnHeroHeadFailed(string assetName, string errorMessage, object? userData)
        => Log.Error("no Assets/Store/UIForms/HPUI");
}
