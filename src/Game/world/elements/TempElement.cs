using System.Collections;
using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A trap or the decoy car: a second after it starts, its proxy role appears on it as a wall target, and the
/// trap's projectile (owned by the proxy) does the damage.
/// </summary>
public class TempElement : Element
{
    public const float ProxyDelay = 1f;

    public Animator? m_Anim;
    public bool m_InitBullet = true;
    public int m_BulletId;
    public Role? _visualRole;
    public int _rid;
    public int _bid;
    public Transform? parent;

    /// <summary>The target slot zombies see the proxy as.</summary>
    protected virtual TargetType ProxyTargetType => TargetType.Wall;

    EventHandler<GameEventArgs>? m_OnShown;
    EventHandler<GameEventArgs>? m_OnDead;
    bool m_Subscribed;
    bool m_Destroyed;
    Routine? m_ProxyRoutine;

    /// <summary>A proxy was asked for and has not died yet: its death still frees the cell.</summary>
    bool m_ProxyAlive;

    public override void Init()
    {
        m_Released = false;
        Subscribe();
        if (isActiveAndEnabled) m_ProxyRoutine = StartCoroutine(ShowProxyLater());
    }

    public override void Release()
    {
        m_Released = true;
        if (m_ProxyRoutine != null) StopCoroutine(m_ProxyRoutine);
        Unsubscribe();
    }

    void Subscribe()
    {
        if (m_Subscribed || Game.Event == null) return;
        m_OnShown ??= OnEntityShown;
        m_OnDead ??= OnEnemyDead;
        Game.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, m_OnShown);
        Game.Event.Subscribe(EnemyDeadEventArgs.EventId, m_OnDead);
        m_Subscribed = true;
    }

    void Unsubscribe()
    {
        if (!m_Subscribed) return;
        AimTools.SafeUnsubscribe(ShowEntitySuccessEventArgs.EventId, m_OnShown!);
        AimTools.SafeUnsubscribe(EnemyDeadEventArgs.EventId, m_OnDead!);
        m_Subscribed = false;
    }

    IEnumerator ShowProxyLater()
    {
        yield return new WaitForSeconds(ProxyDelay);
        m_ProxyRoutine = null;
        ShowProxy();
    }

    void ShowProxy()
    {
        var entities = Game.Entity;
        if (entities == null) return;
        _rid = entities.GenerateSerialId();
        var data = new RoleData(_rid, ProxyRoleId, CampType.Element, false, false, ProxyTargetType)
        {
            Name = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", "Visual", name),
            Position = transform.position,
        };
        m_ProxyAlive = true;
        entities.ShowRole<Role>(data, CampType.Element);
    }

    void OnEntityShown(object? sender, GameEventArgs e)
    {
        if (e is not ShowEntitySuccessEventArgs shown || shown.Entity?.Logic is not Role role || _rid == 0 || role.Id != _rid) return;
        if (m_Destroyed)
        {
            // Its element is gone: a proxy nobody stands for would stay a target for ever.
            m_ProxyAlive = false;
            Game.Entity?.HideEntity(role);
            FreeCell();
            Unsubscribe();
            return;
        }
        parent = role.transform.parent;
        PlaceAt(role, VirtualCollider, transform);
        if (role.RoleData != null)
        {
            role.RoleData.Hp = HP;
            role.RoleData.Atk = Atk;
        }
        _visualRole = role;
        if (m_InitBullet) CreateBullet();
        OnProxyShown(role);
    }

    protected virtual void OnProxyShown(Role proxy) { }

    protected void CreateBullet()
    {
        var entities = Game.Entity;
        var proxy = _visualRole;
        if (entities == null || proxy == null || m_BulletId <= 0) return;
        _bid = entities.GenerateSerialId();
        var data = new BulletData(_bid, m_BulletId, proxy, proxy.Atk, proxy.Id, 0) { ShootPos = transform.position };
        entities.ShowBullet<Bullet>(data);
    }

    void OnEnemyDead(object? sender, GameEventArgs e)
    {
        if (e is not EnemyDeadEventArgs dead || _rid == 0 || dead.EID != _rid) return;
        _visualRole = null;
        m_ProxyAlive = false;
        FreeCell();
        if (m_Destroyed) Unsubscribe();
    }

    /// <summary>Kills the proxy if there is one; its death frees the cell.</summary>
    protected void KillProxy()
    {
        var proxy = _visualRole;
        if (proxy != null && !proxy.m_Death) proxy.ForceDeath(-1);
    }

    protected override void OnDestroy()
    {
        m_Destroyed = true;
        var proxy = _visualRole;
        if (proxy != null && parent != null) proxy.transform.SetParent(parent, true);
        if (_bid != 0 && Game.Entity?.GetEntity(_bid) != null) Game.Entity.DetachEntity(_bid);
        // With no proxy on its way or alive, nothing else will give the cell back.
        if (!m_ProxyAlive || m_Released)
        {
            if (!m_Released) FreeCell();
            Unsubscribe();
        }
    }
}
