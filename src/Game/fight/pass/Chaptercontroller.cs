using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The fight flow's run-wide singleton: the hero team (one hidden hero entity per hero row of the Role
/// table, shown once at preload and reused), the hero under the player's control, the clock-run switch and
/// the stop and slow holds on the global time scale.
/// </summary>
public sealed partial class Chaptercontroller : ISingleton<Chaptercontroller>
{
    public const int MainHeroId = 999;
    public const int HeroCamp = 1;
    public static readonly Vector3 HeroParkPosition = new(10000f, 10000f, 10000f);

    // A reset of the engine is a new run: no stop or slow hold left by the last one may keep it still.
    static Chaptercontroller() => EngineLoop.Resetting += () => Instance.SetHolds(0, 0);

    public static string HeroEntityName(int rowId) => "Hero-" + rowId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    readonly Dictionary<int, EntityLogic> _allHero = new();
    readonly Dictionary<int, int> m_HeroEntityIds = new();   // entity id → hero row id
    Role? m_Role;

    public Vector3 m_HeroCachePos;
    public bool FlushTime = true;
    public float HeroPosY;
    public bool LockFindTarget;
    int m_TimeScale;
    int m_SlowTimeScale;
    int m_FloorHolds;
    int m_HoldRound;

    /// <summary>The scale while a story pause holds: game time all but stands, yet frames and what counts game time go on.</summary>
    public const float FloorScale = 0.00001f;

    public int StopHolds => m_TimeScale;
    public int SlowHolds => m_SlowTimeScale;
    public int FloorHolds => m_FloorHolds;
    public IReadOnlyDictionary<int, EntityLogic> AllHero => _allHero;

    public Role? HeroInCtrl
    {
        get => m_Role != null ? m_Role : null;
        set
        {
            var old = m_Role != null ? m_Role : null;
            if (old != null && value != null && !ReferenceEquals(old, value)) HandOver(old, value);
            m_Role = value;
            GameServices.Heroes.CtrlHeroChanged(old, value);
            if (value != null)
            {
                value.AddBuff(CtrlHeroBuff);
                if (value.RoleData != null) value.RoleData.m_NeedRestoreHP = true;
                value.Resolution = Game.Resolution;
                FireNow(value, MainFightFormEventArgs.Create(MainFightFormType.ChangeRole));
            }
            int type = value?.RoleData?.TypeId ?? 0;
            Game.Event?.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ShowSkill, type == 10009 || type == 10004 ? 1 : 0));
            // Handing control to the hero that already has it must not take its own bar away.
            if (old != null && !ReferenceEquals(old, value)) old.m_Extension?.HideHpUi(true);
        }
    }

    const int CtrlHeroBuff = 90014, NewStoryBuffA = 40007, NewStoryBuffB = 40008;

    static void FireNow(object sender, GameEventArgs e)
    {
        if (Game.Event == null)
        {
            ReferencePool.Release(e);
            return;
        }
        Game.Event.FireNow(sender, e);
        ReferencePool.Release(e);
    }

    readonly List<Entity> m_Roles = new();

    /// <summary>The old hero stops fighting; every role after it goes after the new one, which takes its locks.</summary>
    void HandOver(Role old, Role next)
    {
        old.Target = null;
        old.AbortedAllAttack();
        Game.Event?.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ReloadBullet, 1f));
        FireNow(next, HpUiEventArgs.CreateWithIntValue(old.Id, HpUI.eTips.ChangeRole, next.Id));
        m_Roles.Clear();
        Game.Entity?.GetEntityGroup(EntityExtension.RoleGroup)?.GetAllEntities(m_Roles);
        foreach (var e in m_Roles)
        {
            if (e.Logic is not Role r) continue;
            if (ReferenceEquals(r.Target, old)) r.Target = next;
            if (ReferenceEquals(r.FollowTarget, old)) r.FollowTarget = next;
        }
        m_Roles.Clear();
        next.ClearTouch();
        next.ShowTargetCircle();
        next.m_LockFindTarget = old.m_LockFindTarget;
        next.m_LockFire = old.m_LockFire;
    }

    public void InitData()
    {
        HeroInCtrl = null;
        m_HeroCachePos = Vector3.Zero;
        InitHeros();
        ClearTime();
    }

    /// <summary>Shows one hero entity per Role row of the hero camp, in table order, parked out of sight.</summary>
    public void InitHeros()
    {
        if (Game.Event != null && !Game.Event.Check(ShowEntitySuccessEventArgs.EventId, OnShowEntitySuccess))
            Game.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, OnShowEntitySuccess);
        _allHero.Clear();
        m_HeroEntityIds.Clear();
        var roles = Game.DataTable?.GetDataTable<DataTable_Role>();
        if (roles == null)
        {
            Log.Warning("Chaptercontroller: the Role table is not loaded; no hero team.");
            return;
        }
        foreach (var row in roles)
        {
            if (row.Camp != HeroCamp) continue;
            int entityId = Game.Entity != null ? Game.Entity.GenerateSerialId() : 0;
            m_HeroEntityIds[entityId] = row.Id;
            GameServices.Heroes.ShowHero(entityId, row);
        }
    }

    void OnShowEntitySuccess(object? sender, GameEventArgs e)
    {
        if (e is not ShowEntitySuccessEventArgs ne || ne.Entity == null) return;
        if (!m_HeroEntityIds.TryGetValue(ne.Entity.Id, out int rowId)) return;
        var logic = ne.Entity.Logic;
        logic.Visible = false;
        // The team's roles live for the whole run: the entity pool must never let one go.
        Game.Entity?.SetInstanceLocked(ne.Entity, true);
        _allHero[rowId] = logic;
        if (logic is Role role) SetUpHero(role, rowId);
        if (rowId != SavedCtrlHero) return;
        if (logic is Role ctrl)
        {
            HeroInCtrl = ctrl;
            CameraController.Instance?.FollowHero();
        }
        else Log.Error("Chaptercontroller: hero {0} is not a role and cannot be controlled.", rowId);
    }

    /// <summary>A hero comes back with the hit points it left with (full when none were saved) and its control.</summary>
    static void SetUpHero(Role role, int rowId)
    {
        var data = role.RoleData;
        if (data == null) return;
        // Parked heroes show no range marker until a fight hands them one.
        role.SetRangeActive(false);
        role.SetCtrl(rowId == SavedCtrlHero);
        if (rowId == MainHeroId)
        {
            // One pair of buffs for each new story started.
            int stories = Game.DataModule?.GetDataModule<ProcedureDataModule>()?.Data.newStoryCount ?? 0;
            for (int i = 0; i < stories; i++)
            {
                role.AddBuff(NewStoryBuffA);
                role.AddBuff(NewStoryBuffB);
            }
            role.InitDefaultHero();
        }
        int saved = Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetHeroHp(rowId) ?? 0;
        data.Hp = saved > 0 ? saved : data.MaxHp;
    }

    /// <summary>The saved controlled hero's row id; the main hero without a save.</summary>
    public static int SavedCtrlHero => Game.DataModule?.GetDataModule<PlayerDataModule>()?.heros.CtrlHero ?? MainHeroId;

    /// <summary>The hero entity of a hero row id, or null when that hero has not appeared.</summary>
    public EntityLogic? GetHero(int id) => _allHero.TryGetValue(id, out var r) ? r : null;
    public EntityLogic? GetDefaultHero() => GetHero(MainHeroId);

    /// <summary>
    /// Hands control to the hero of that row at the controlled hero's spot: the others are hidden, the chosen
    /// one comes out with its saved weapon, the camera on it and its agent off.
    /// </summary>
    public void ChangeCtrlHero(int roleId)
    {
        var old = HeroInCtrl;
        if (old != null && old.RoleData?.TypeId == roleId) return;
        if (GetHero(roleId) is not Role next)
        {
            Log.Warning("Chaptercontroller: no hero role {0} to take control.", roleId);
            return;
        }
        var at = old != null ? old.CachedTransform.position : next.CachedTransform.position;
        foreach (var (id, logic) in _allHero)
        {
            if (id == roleId || logic is not Role other) continue;
            other.SetCtrl(false);
            other.Visible = false;
        }
        next.CachedTransform.position = at;
        next.Visible = true;
        next.AddWeapon(Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetWeaponData(roleId));
        HeroInCtrl = next;
        Game.Event?.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.RefreshWeapon, roleId));
        CameraController.Instance?.FollowHero();
        next.SetLockAi(true);
        next.RoleData?.AiResetSpeed();
        next.SetCtrl(true);
    }

    /// <summary>
    /// The saved team goes into a fight: the controlled hero is steered by the player, every other saved hero
    /// by its tree, restarted.
    /// </summary>
    public void SetHerosInFight()
    {
        var module = Game.DataModule?.GetDataModule<PlayerDataModule>();
        if (module == null) return;
        int ctrl = module.heros.CtrlHero;
        foreach (var data in module.heros.Datas)
        {
            if (GetHero(data.Id) is not Role role)
            {
                Log.Warning("Chaptercontroller: saved hero {0} has no hero role; it stays out of the fight.", data.Id);
                continue;
            }
            // A walk a camp scene gave the hero must not pull it about in the fight.
            if (role.GetComponent<RoleMoveTo>() is { } walk) EngineObject.Destroy(walk);
            if (data.Id == ctrl)
            {
                role.SetLockAi(true);
                role.SetRangeActive(true);
                Game.Event?.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.RefreshWeapon, data.Id));
            }
            else
            {
                role.SetLockAi(false);
                role.m_AI?.ResetBT();
            }
        }
        RemoveLastScene();
    }

    /// <summary>Extra story roles shown for a scene; hidden when the heroes next go into a fight.</summary>
    public readonly List<int> _Helper = new();
    /// <summary>Heroes already placed by the camp-defence form.</summary>
    public readonly HashSet<int> _CampHeroId = new();

    public void RemoveLastScene()
    {
        foreach (int id in _Helper) AimTools.HideEntity(id);
        _Helper.Clear();
        _CampHeroId.Clear();
    }

    /// <summary>
    /// The teammates walk in at night from the controlled hero's spot, in a random order, fanned out at about
    /// equal angles (360 over the number of teammates), each a little off.
    /// </summary>
    public void SetOtherHeroInFight()
    {
        var module = Game.DataModule?.GetDataModule<PlayerDataModule>();
        var ctrl = HeroInCtrl;
        if (module == null || ctrl == null) return;
        int n = module.heros.Datas.Count;
        int step = n - 1 >= 1 ? 360 / (n - 1) : 0;
        var order = new List<HeroData>();
        foreach (var data in module.heros.Datas)
            if (data.CurHp > 0) order.Insert(Ashveil.Engine.Core.Random.Range(0, order.Count + 1), data);
        int sum = 0;
        foreach (var data in order)
        {
            if (data.Id == MainHeroId) continue;
            if (GetHero(data.Id) is not Role role)
            {
                Log.Warning("Chaptercontroller: saved hero {0} has no hero role; it does not come at night.", data.Id);
                continue;
            }
            role.SetLockAi(false);
            role.m_AI?.ResetBT();
            role.AddWeapon(module.GetWeaponData(data.Id));
            role.Visible = true;
            role.CachedTransform.position = ctrl.CachedTransform.position;
            if (role.RoleData != null) role.RoleData.m_NeedRestoreHP = true;
            int jitter = Ashveil.Engine.Core.Random.Range(-10, 10);
            float speed = Ashveil.Engine.Core.Random.Range(1.2f, 3f);
            sum += step;
            role.m_Extension?.ShowNightEffect(sum + jitter, speed, 0.6f, RoleExtension.MorningWalkAnim, 0f, 0.6f);
        }
    }

    /// <summary>In the morning every teammate walks off toward the controlled hero, fading out.</summary>
    public void ReSetOtherHeroInFight()
    {
        var module = Game.DataModule?.GetDataModule<PlayerDataModule>();
        var ctrl = HeroInCtrl;
        if (module == null || ctrl == null) return;
        foreach (var data in module.heros.Datas)
        {
            if (data.Id == MainHeroId || GetHero(data.Id) is not Role role) continue;
            role.m_Extension?.ShowMorningEffect(ctrl.CachedTransform.position);
            role.SetLockAi(true);
        }
    }

    /// <summary>Leaving a road fight: every visible teammate goes back out of sight.</summary>
    public void ReleaseResetHeroInFight()
    {
        foreach (var (_, logic) in _allHero)
        {
            if (logic is not Role role || !role.Visible || ReferenceEquals(role, HeroInCtrl)) continue;
            role.m_Extension?.ResetNightEffect();
            role.Visible = false;
            role.m_Extension?.HideHpUi(true);
            role.SetLockAi(true);
        }
    }

    public void Reset()
    {
        HeroInCtrl = null;
        m_HeroCachePos = Vector3.Zero;
    }

    /// <summary>One more stop hold; disposing the handle gives it back.</summary>
    public TimeHold StopTime()
    {
        m_TimeScale++;
        CalcTimeScale();
        return new TimeHold(this, TimeHold.Kind.Stop, m_HoldRound);
    }

    /// <summary>
    /// A stop hold that keeps the game a hair above standing still for as long as it is held, whatever other holds
    /// are taken or given back meanwhile (a story pause, whose own end may wait on game time).
    /// </summary>
    public TimeHold StopTimeAtFloor()
    {
        m_FloorHolds++;
        m_TimeScale++;
        CalcTimeScale();
        return new TimeHold(this, TimeHold.Kind.Floor, m_HoldRound);
    }

    /// <summary>Gives back a hold taken by <see cref="StopTimeAtFloor"/> without keeping its handle.</summary>
    public void ResumeTimeAtFloor()
    {
        if (m_FloorHolds > 0) m_FloorHolds--;
        else Log.Error("A floor hold is given back, but none is held.");
        ResumeTime();
    }

    /// <summary>Gives back a stop hold taken without keeping its handle.</summary>
    public void ResumeTime()
    {
        m_TimeScale--;
        if (m_TimeScale < 0)
        {
            Log.Error("set time scale = 0 " + m_TimeScale);
            m_TimeScale = 0;
        }
        if (m_FloorHolds > m_TimeScale) m_FloorHolds = m_TimeScale;
        // Worked out again from the holds left: the one given back may have been what set the scale.
        CalcTimeScale();
    }

    /// <summary>One more slow hold; disposing the handle gives it back.</summary>
    public TimeHold SlowTime()
    {
        m_SlowTimeScale++;
        CalcTimeScale();
        return new TimeHold(this, TimeHold.Kind.Slow, m_HoldRound);
    }

    /// <summary>Gives back a slow hold taken without keeping its handle.</summary>
    public void ResumeSlowTime()
    {
        m_SlowTimeScale--;
        if (m_SlowTimeScale < 0)
        {
            Log.Error("set slow time scale = 0 " + m_SlowTimeScale);
            m_SlowTimeScale = 0;
        }
        CalcTimeScale();
    }

    /// <summary>
    /// Bumped whenever the counts are set over the holds (cleared, or set directly): a handle taken before then
    /// has nothing left to give back.
    /// </summary>
    internal int HoldRound => m_HoldRound;

    internal void GiveBack(TimeHold.Kind kind)
    {
        switch (kind)
        {
            case TimeHold.Kind.Stop: ResumeTime(); break;
            case TimeHold.Kind.Floor: ResumeTimeAtFloor(); break;
            case TimeHold.Kind.Slow: ResumeSlowTime(); break;
        }
    }

    /// <summary>Sets the counts directly (forms that take over the holds), then call <see cref="CalcTimeScale"/>.</summary>
    public void SetHolds(int stop, int slow)
    {
        m_TimeScale = Math.Max(0, stop);
        m_SlowTimeScale = Math.Max(0, slow);
        m_FloorHolds = Math.Min(m_FloorHolds, m_TimeScale);
        m_HoldRound++;
    }

    public void CalcTimeScale()
    {
        if (m_TimeScale > 0) Time.timeScale = m_FloorHolds > 0 ? FloorScale : 0f;
        else Time.timeScale = m_SlowTimeScale > 0 ? 0.2f : 1f;
    }

    public void ClearTime()
    {
        m_TimeScale = 0;
        m_SlowTimeScale = 0;
        m_FloorHolds = 0;
        m_HoldRound++;
        Time.timeScale = 1f;
    }
}
