/*
 * Stands in for a wall or tower with a pooled role that can be hit. Init subscribes to the game
 * events and asks for the proxy a little later; when the entity system reports it shown,
 * OnEntityShown places it, gives it a collider and hit points, and stores it in _visualRole. From
 * then on the trigger callbacks hand it to zombies as their wall target. Its death event closes
 * the colliders and either ends the camp or frees the grid cell, while an enemy-clear event runs
 * Release. The handlers for shown, hit and dead match by id, because these events concern other
 * roles too.
 */
using System.Collections;
using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A barricade wall, or the camp's sign tower: its proxy carries the hit points zombies batter down. Zombies
/// in the wall's trigger take the proxy as their wall target; the tower is found by its own rules instead.
/// </summary>
public class BreakableObstacle : Element
{
    public const string CampDestroyedText = "营地毁灭！";

    public Animator? m_Anim;
    public string m_BreakAnimName = string.Empty;
    public float m_BreakAnimDelay;
    public string m_DamageAnimName = string.Empty;
    public bool SingTower;
    public CapsuleCollider? TowerCollider;
    public Role? _visualRole;
    /// <summary>
    /// Zero until the proxy is requested, and the shown and dead handlers ignore events while it
    /// is. It is set before ShowRole, so the shown event can be matched even if it comes at once.
    /// </summary>
    public int _eid;

    public int VisualRole => _eid;

    EventHandler<GameEventArgs>? m_OnShown, m_OnDead, m_OnHitted, m_OnCleared;
    bool m_Subscribed;
    Routine? m_ProxyRoutine;
    // What this element added to its proxy: the proxy is pooled, so it must leave with the element.
    Collider? m_AddedCollider;

    public override void Init()
    {
        m_Released = false;
        // Must come before the proxy is requested, or its shown event could be missed and the wall
        // would have no hit points.
        Subscribe();
        if (isActiveAndEnabled) m_ProxyRoutine = StartCoroutine(ShowProxyNextFrame());
    }

    public override void Release()
    {
        m_Released = true;
        if (m_ProxyRoutine != null) StopCoroutine(m_ProxyRoutine);
        m_ProxyRoutine = null;
        var proxy = _visualRole;
        // Comes before hiding, so the role does not go back to the pool with this wall's collider
        // on it.
        RemoveAddedCollider();
        // The lookup by id skips a proxy that the entity system has already let go.
        if (proxy != null && Game.Entity != null && Game.Entity.GetEntity(proxy.Id) != null) Game.Entity.HideEntity(proxy);
        Unsubscribe();
    }

    void RemoveAddedCollider()
    {
        if (m_AddedCollider != null) EngineObject.DestroyImmediate(m_AddedCollider);
        m_AddedCollider = null;
    }

    void Subscribe()
    {
        if (m_Subscribed || Game.Event == null) return;
        // Keeps one delegate instance per handler, so Unsubscribe passes the same one that was
        // subscribed.
        m_OnShown ??= OnEntityShown;
        m_OnDead ??= OnEnemyDead;
        m_OnHitted ??= OnHitted;
        m_OnCleared ??= OnEnemyCleared;
        Game.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, m_OnShown);
        Game.Event.Subscribe(EnemyDeadEventArgs.EventId, m_OnDead);
        Game.Event.Subscribe(RoleOnHittedEventArgs.EventId, m_OnHitted);
        Game.Event.Subscribe(EnemyClearEventArgs.EventId, m_OnCleared);
        m_Subscribed = true;
    }

    void Unsubscribe()
    {
        if (!m_Subscribed) return;
        AimTools.SafeUnsubscribe(ShowEntitySuccessEventArgs.EventId, m_OnShown!);
        AimTools.SafeUnsubscribe(EnemyDeadEventArgs.EventId, m_OnDead!);
        AimTools.SafeUnsubscribe(RoleOnHittedEventArgs.EventId, m_OnHitted!);
        AimTools.SafeUnsubscribe(EnemyClearEventArgs.EventId, m_OnCleared!);
        m_Subscribed = false;
    }

    IEnumerator ShowProxyNextFrame()
    {
        yield return new WaitForSeconds(0f);
        // From here there is nothing left for Release to stop.
        m_ProxyRoutine = null;
        var entities = Game.Entity;
        if (entities == null) yield break;
        _eid = entities.GenerateSerialId();
        var data = new RoleData(_eid, ProxyRoleId, CampType.Element, false, false)
        {
            Name = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", "Obstacle", _eid),
            Position = transform.position,
        };
        entities.ShowRole<Role>(data, CampType.Element);
    }

    void OnEntityShown(object? sender, GameEventArgs e)
    {
        if (e is not ShowEntitySuccessEventArgs shown || shown.Entity?.Logic is not Role role || _eid == 0 || role.Id != _eid) return;
        if (SingTower)
        {
            PlaceAt(role, TowerCollider, transform);
            if (TowerCollider != null)
            {
                // Drops a collider from an earlier showing, so the proxy carries at most one from
                // this element.
                RemoveAddedCollider();
                var capsule = role.gameObject.AddComponent<CapsuleCollider>();
                capsule.center = TowerCollider.center;
                capsule.radius = TowerCollider.radius;
                capsule.height = TowerCollider.height;
                m_AddedCollider = capsule;
            }
            GameEvents.Fire(this, ShowSignTowerEventArgs.Create(role));
            // Only after its shape is copied: the capsule on the proxy now takes the blows in its
            // place.
            if (TowerCollider != null) TowerCollider.enabled = false;
        }
        else
        {
            PlaceAt(role, RealCollider, transform);
            if (RealCollider != null)
            {
                RemoveAddedCollider();
                var box = role.gameObject.AddComponent<BoxCollider>();
                box.center = RealCollider.center;
                box.size = RealCollider.size;
                m_AddedCollider = box;
            }
        }
        // Undoes the disabling done in OnEnemyDead, so an element shown again blocks and triggers
        // once more.
        if (RealCollider != null) RealCollider.enabled = true;
        if (VirtualCollider != null) VirtualCollider.enabled = true;
        var data = role.RoleData;
        if (data != null)
        {
            // The parts built on the camp's tower make it stronger.
            int hp = SingTower ? HP + SignTowerStrength.ExtraHitPoints() : HP;
            // The maximum first: hit points are held to the maximum, and the proxy role's own is below a built tower's.
            data.MaxHp = hp;
            data.Hp = hp;
        }
        var mover = role.m_MoveObject;
        if (mover != null)
        {
            // Takes the placed height as ground level before the position update, then blocks
            // movement so that the proxy stays at the wall.
            mover.GroundPosY = role.transform.position.Y;
            mover.UpdatePosition(0f);
            mover.SetBlcokMove(true);
        }
        _visualRole = role;
    }

    public override void OnRoleEnter(Role role) => OnRoleStay(role);

    /// <summary>
    /// Runs repeatedly while a zombie is inside, so one that entered before the proxy was shown
    /// still gets its target on a later step.
    /// </summary>
    protected override void OnRoleStay(Role role)
    {
        if (SingTower || _visualRole == null) return;
        role.ZombieTargetCollection?.SetTarget(TargetType.Wall, _visualRole);
    }

    public override void OnRoleExit(Role role)
    {
        if (SingTower) return;
        role.ZombieTargetCollection?.SetTarget(TargetType.Wall, null);
    }

    void OnHitted(object? sender, GameEventArgs e)
    {
        if (e is not RoleOnHittedEventArgs hit || _visualRole == null || hit.HittedId != _visualRole.Id) return;
        // Starting at time zero replays the shake from its beginning on each hit, even if the last
        // one is still running.
        if (m_Anim != null && !string.IsNullOrEmpty(m_DamageAnimName)) m_Anim.Play(m_DamageAnimName, 0, 0f);
    }

    void OnEnemyDead(object? sender, GameEventArgs e)
    {
        if (e is not EnemyDeadEventArgs dead || _eid == 0 || dead.EID != _eid) return;
        // Cleared first, so OnRoleStay stops handing out the dead proxy as a target.
        _visualRole = null;
        // The immediate destroy takes the collider off now, before the pooled role can be used
        // again.
        RemoveAddedCollider();
        if (RealCollider != null) RealCollider.enabled = false;
        if (VirtualCollider != null) VirtualCollider.enabled = false;
        // A fallen tower waits for the player to confirm; a wall breaks at once, frees its cell if
        // placing took one, and is marked dead.
        if (SingTower)
        {
            Tools.ShowConfirm(new ConfirmFormInfo
            {
                Type = ConfirmFormType.Yes,
                InfoStr = CampDestroyedText,
                OnYesClick = OnCampDestroyedConfirmed,
            });
        }
        else
        {
            // A coroutine cannot start on an inactive object, hence the last test.
            if (m_Anim != null && !string.IsNullOrEmpty(m_BreakAnimName) && isActiveAndEnabled) StartCoroutine(PlayBreakLater());
            FreeCell();
            IsDead = true;
        }
        WorldStory.ConstructionDestroyed(gameObject);
    }

    IEnumerator PlayBreakLater()
    {
        yield return new WaitForSeconds(m_BreakAnimDelay);
        if (m_Anim != null) m_Anim.Play(m_BreakAnimName);
    }

    static void OnCampDestroyedConfirmed()
    {
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        // Empties the saved hero list before the controlled hero is killed, so whatever reacts to
        // that death finds no heroes left.
        player?.heros.Datas.Clear();
        Chaptercontroller.Instance.HeroInCtrl?.ForceDeath(-1);
    }

    void OnEnemyCleared(object? sender, GameEventArgs e) => Release();

    protected override void OnDestroy()
    {
        // The collider sits on the proxy, not on this object, so it would outlive the element if
        // it were not removed here.
        RemoveAddedCollider();
        Unsubscribe();
    }
}
