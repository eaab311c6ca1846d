using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The overhead bar of one role: its hit-point fill, its ammunition widgets and the floating tips over the
/// head. It follows the role's head point on screen and listens only to updates carrying that role's id.
/// </summary>
public partial class HpUI : Behaviour
{
    public const string DamageTxtForm = "DamageTxt";

    public List<BulletUiBase> m_Bullet = new();
    public Image? m_Image;
    public float m_HideTime;
    public Transform? m_BindTsf;
    public Camera? m_Camera;
    public int m_RoleId;
    public float m_CurTime;
    public int m_BulletType;
    ObjectCache? m_ObjectCache;
    int m_RegisteredId;
    bool m_Registered;

    protected override void Awake()
    {
        Register(m_RoleId);
        m_Camera = CameraController.Instance?.m_MainCamera;
    }

    protected override void OnDestroy()
    {
        if (m_Registered) HpUiRouter.Unregister(this, m_RegisteredId);
        m_Registered = false;
    }

    void Register(int roleId)
    {
        if (m_Registered && roleId == m_RegisteredId) return;
        if (m_Registered) HpUiRouter.Unregister(this, m_RegisteredId);
        HpUiRouter.Register(this, roleId);
        m_RegisteredId = roleId;
        m_Registered = true;
    }

    protected override void OnEnable()
    {
        m_CurTime = 0;
        HpUiRouter.Shown(this);
        // Shown again: placed at once, not a frame late where it was hidden.
        FollowNode();
    }

    protected override void Update()
    {
        if (m_HideTime <= 0) return;
        m_CurTime += Time.deltaTime;
        if (m_CurTime > m_HideTime) gameObject.SetActive(false);
    }

    public void SetBindTransform(Transform? node, int roleId)
    {
        m_BindTsf = node;
        m_RoleId = roleId;
        // Before it wakes a bar is not listening yet; waking registers it under this id.
        if (m_Registered) Register(roleId);
        FollowNode();
    }

    /// <summary>A role without a maximum shows an empty bar rather than nothing at all.</summary>
    public void SetPercent(int hp, int maxHp)
    {
        if (m_Image != null) m_Image.fillAmount = FillOf(hp, maxHp);
    }

    public static float FillOf(int hp, int maxHp) => maxHp <= 0 ? 0 : Math.Clamp((float)hp / maxHp, 0f, 1f);

    void FollowNode()
    {
        if (m_BindTsf == null) return;
        // A hidden bar is placed again as it is shown; following it unseen costs a screen point and a
        // canvas write per role per frame.
        if (!gameObject.activeInHierarchy) return;
        m_Camera ??= CameraController.Instance?.m_MainCamera;
        if (m_Camera == null) return;
        var p = m_Camera.WorldToScreenPoint(m_BindTsf.position);
        var at = new Vector3(p.X, p.Y, 0);
        // Compared where it is written, in the parent's space, as setting the world position would: reading the
        // world position back would compose the bar's matrix again every frame only to learn that it moved.
        var t = transform;
        var parent = t.parent;
        var local = parent == null ? at : parent.InverseTransformPoint(at);
        if (t.localPosition != local) t.localPosition = local;
    }

    internal void OnChange(object? sender, HpUiEventArgs args)
    {
        if (args.RoleId != m_RoleId) return;
        switch (args.TipsType)
        {
            case eTips.HpPosChange: FollowNode(); break;
            case eTips.BulletChange: UpdateBullet(args.IntValue); break;
            case eTips.WeaponChange: UpdateWeapon(args.IntValue, args.IntValue1); break;
            case eTips.BulletReload: UpdateBagBullet(args.IntValue); break;
            case eTips.Hide: gameObject.SetActive(args.IntValue == 1); break;
            case eTips.ChangeRole:
                if (sender is Role role) ChangeRole(role);
                break;
            default: ShowTips(args.TipsType, args.IntValue); break;
        }
    }

    public void UpdateWeapon(int clipSize, int index)
    {
        if (m_Bullet.Count == 0) return;
        for (int i = 0; i < m_Bullet.Count; i++)
            if (m_Bullet[i] != null) m_Bullet[i].gameObject.SetActive(false);
        if (index < 0 || index >= m_Bullet.Count || m_Bullet[index] == null)
        {
            Log.Warning("Overhead bar has no ammunition widget {0}.", index);
            return;
        }
        m_Bullet[index].gameObject.SetActive(true);
        m_Bullet[index].ChangeWeapon(clipSize);
        m_BulletType = index;
    }

    public void UpdateBullet(int n) => CurrentWidget()?.ChangeBullet(n);
    public void UpdateBagBullet(int n) => CurrentWidget()?.ChangeBagBullet(n);

    BulletUiBase? CurrentWidget() => m_BulletType >= 0 && m_BulletType < m_Bullet.Count ? m_Bullet[m_BulletType] : null;

    /// <summary>The bar moves to another role: the controlled hero changed.</summary>
    public void ChangeRole(Role role)
    {
        SetBindTransform(role.CachedTransform.Find("HeadPos"), role.Id);
        var weapon = role.m_Weapon?.CurWeapon;
        var row = weapon?.DataTable;
        if (weapon != null && row != null)
        {
            UpdateWeapon(row.ClipBullet, row.BulletUI);
            UpdateBullet(weapon.m_WeaponItemData?.BulletCount ?? 0);
            UpdateBagBullet(weapon.MaxBullet);
        }
        else UpdateWeapon(1, 2);
        var data = role.RoleData;
        if (data != null) SetPercent(data.Hp, data.MaxHp);
    }

    public void ShowTips(eTips type, int value)
    {
        switch (type)
        {
            case eTips.AddHp: ShowTips("fight_healtxt", PlusText(value)); break;
            case eTips.MaxHp: ShowTips("fight_maxhptxt", NumberText(s_MaxHpPlus, "生命上限+", value)); break;
            case eTips.Damage: ShowTips("fight_damagetxt", PlusText(value)); break;
            case eTips.Dodge: ShowTips("fight_misstxt", "闪避"); break;
            case eTips.Crit: ShowTips("fight_crittxt", "暴击"); break;
        }
    }

    // Tips repeat the same few numbers all fight long: each text is made once.
    static readonly Dictionary<int, string> s_Plus = new(), s_MaxHpPlus = new(), s_Plain = new();

    // Ammunition counts change with every shot and count down through every number in turn: the common ones are
    // made up front, so a shot never makes a text.
    static readonly string[] s_Small = MakeNumbers("", 1000);
    // The heal on every hit shows "+" and an amount that varies with the blow: the common ones are made up front too.
    static readonly string[] s_SmallPlus = MakeNumbers("+", 1000);

    static string[] MakeNumbers(string prefix, int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    static string PlusText(int value) => value >= 0 && value < s_SmallPlus.Length ? s_SmallPlus[value] : NumberText(s_Plus, "+", value);

    /// <summary>The number as text, each made once.</summary>
    public static string NumberText(int value) => value >= 0 && value < s_Small.Length ? s_Small[value] : NumberText(s_Plain, "", value);

    static string NumberText(Dictionary<int, string> cache, string prefix, int value)
    {
        if (!cache.TryGetValue(value, out var text))
        {
            text = prefix + value.ToString(CultureInfo.InvariantCulture);
            if (cache.Count < 4096) cache[value] = text;
        }
        return text;
    }

    // Tips come with every hit and heal and float for about a second: a hard fight has this many up at once.
    const int TipCopies = 12;

    string m_TipAnim = string.Empty, m_TipText = string.Empty;
    ObjectCache.ObjectCacheCallback? m_ApplyTip;

    public void ShowTips(string anim, string text)
    {
        if (m_ObjectCache == null)
        {
            m_ObjectCache = new ObjectCache(AssetUtility.FormPath(DamageTxtForm), 50, transform);
            m_ObjectCache.Reserve(TipCopies);
        }
        if (!m_ObjectCache.HasTemplate)
        {
            WaitForTemplate(m_ObjectCache, anim, text);
            return;
        }
        m_TipAnim = anim;
        m_TipText = text;
        m_ApplyTip ??= go => ApplyTip(go, m_TipAnim, m_TipText);
        m_ObjectCache.ShowObject(m_ApplyTip);
    }

    // Waits for the template: only these early tips pay for a closure. In a method of its own, since a lambda
    // capturing the parameters of ShowTips would build its closure at every tip, template or not.
    static void WaitForTemplate(ObjectCache cache, string anim, string text) => cache.ShowObject(go => ApplyTip(go, anim, text));

    static void ApplyTip(GameObject go, string anim, string text)
    {
        var animTsf = go.transform.Find("Anim");
        if (animTsf == null) return;
        animTsf.GetComponent<TipAnim>()?.Play(anim);
        if (text.Length > 1)
        {
            var label = animTsf.Find("Text")?.GetComponent<Text>();
            if (label != null) label.text = text;
        }
    }

    /// <summary>The floating-text copies made so far (for the HUD and its tests).</summary>
    public ObjectCache? TipCache => m_ObjectCache;
}
