using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.World.Level;

/// <summary>Traps, the decoy car and the barricade, each fighting through its proxy role.</summary>
public class ElementTests
{
    static readonly IntVector2 Cell = new(2, 3);
    const int Road = 205001;

    static T Make<T>(Vector3 at, bool holdsCell = true, int hp = 300) where T : Element, new()
    {
        var go = new GameObject(typeof(T).Name) { layer = Layers.EnemyTrigger };
        go.SetActive(false);
        go.transform.position = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        var element = go.AddComponent<T>();
        element.VirtualCollider = trigger;
        element.HP = hp;
        element.GridPos = Cell;
        element.RoadId = Road;
        element.HoldsCell = holdsCell;
        go.SetActive(true);
        element.Init();
        return element;
    }

    static Role Proxy(LevelWorld w, TempElement trap)
    {
        Assert.True(w.Until(() => trap._visualRole != null, 90));
        return trap._visualRole!;
    }

    [Theory]
    // Sprung after its proxy came, or before: a clamp outlives its first second, a mine sprung at once does not.
    [InlineData(false, 1.2f, true)]
    [InlineData(false, 0.3f, true)]
    [InlineData(false, 1.2f, false)]
    [InlineData(true, 1.2f, true)]
    [InlineData(true, 0.2f, true)]
    [InlineData(true, 0.2f, false)]
    public void A_trap_springs_on_the_first_zombie_only_and_goes_with_its_proxy_freeing_its_cell_once(bool mine, float springAt, bool holdsCell)
    {
        using var w = new LevelWorld();
        TempElement trap = mine ? Make<Mine>(new Vector3(4, 0, 0), holdsCell) : Make<Clip>(new Vector3(4, 0, 0), holdsCell);
        if (trap is Mine m) m.m_InitBullet = false;
        w.Frames((int)(springAt * 60));
        trap.OnRoleEnter(w.Zombie(new Vector3(4, 0, 0)));
        trap.OnRoleEnter(w.Zombie(new Vector3(4, 0, 1)));
        Assert.True(trap is Clip c ? c._triggered : ((Mine)trap)._triggered);
        Assert.True(w.Until(() => trap == null, 120));
        w.Frames(240);
        Assert.Equal(holdsCell ? new[] { (Cell, Road) } : Array.Empty<(IntVector2, int)>(), w.Freed);
        // No proxy is left standing for zombies to hit: none came, or it died with its trap.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Role>(), r => r.Camp == CampType.Element && !r.m_Death);
    }

    [Fact]
    public void A_mine_bursts_once_however_many_step_on_it()
    {
        using var w = new LevelWorld();
        var mine = Make<Mine>(new Vector3(-4, 0, 0));
        mine.m_BulletId = 450001;
        mine.m_InitBullet = false;
        var proxy = Proxy(w, mine);
        Assert.Equal(0, mine._bid);
        mine.OnRoleEnter(w.Zombie(new Vector3(-4, 0, 0)));
        w.Frames(10);
        mine.OnRoleEnter(w.Zombie(new Vector3(-4, 0, 0.5f)));
        Assert.True(w.Until(() => mine == null, 60));
        Assert.True(proxy.m_Death);
        // The proxy's death is told once its body is gone, after the mine itself.
        Assert.True(w.Until(() => w.Freed.Count > 0, 240));
        w.Frames(60);
        Assert.Equal(new[] { 450001 }, w.Bullets);
        Assert.Equal(new[] { (Cell, Road) }, w.Freed);
    }

    [Theory]
    [InlineData(2f, 6f)]
    [InlineData(4f, 12f)]
    public void The_car_drives_away_from_the_hero_for_three_seconds_luring_zombies_to_its_proxy(float placed, float speed)
    {
        using var w = new LevelWorld();
        // Where the car will be when its proxy comes, a second after it set off.
        var zombie = w.Zombie(new Vector3(0, 0, placed + speed + 2));
        var car = Make<Car>(new Vector3(0, 0, placed), holdsCell: false);
        var start = car.transform.position;
        w.Frames(60);
        Assert.True(car.move);
        // Luring begins with the proxy: the first second it has none to follow, and nothing fails for it.
        var proxy = Proxy(w, car);
        Assert.Equal(TargetType.Car, proxy.RoleData!.TargetType);
        w.Frames(6);
        Assert.Same(proxy, zombie.ZombieTargetCollection!.targetDic[(int)TargetType.Car]);
        float t0 = Time.time;
        var p0 = car.transform.position;
        w.Frames(30);
        float moved = car.transform.position.Z - p0.Z;
        Assert.InRange(moved / (Time.time - t0), speed * 0.95f, speed * 1.05f);
        Assert.Equal(0f, car.transform.position.X, 3);
        var offset = proxy.transform.position - car.transform.position;
        // The proxy's body carries it on from the step before: at most one step's travel behind.
        Assert.True(MathF.Abs(offset.X) < 0.01f && MathF.Abs(offset.Z) <= speed * Time.fixedDeltaTime + 0.01f, $"the proxy is {offset} off the car");
        Assert.True(w.Until(() => car == null, 120));
        Assert.InRange(Time.time, 2.95f, 3.2f);
        Assert.True(proxy.m_Death);
        Assert.True(start.Z < placed + 0.01f);
        w.Frames(60);
        // The car never held a cell: its proxy's death gives none back.
        Assert.Empty(w.Freed);
    }

    /// <summary>The wall's hit points are the proxy's maximum, and it starts full, above the proxy role's own 2,000 too.</summary>
    [Theory]
    [InlineData(600)]
    [InlineData(2600)]
    public void A_barricade_proxy_takes_the_walls_hit_points_and_maximum_and_is_the_wall_zombies_batter(int hp)
    {
        using var w = new LevelWorld();
        var zombie = w.Zombie(new Vector3(0, 0, 3));
        var wall = Make<BreakableObstacle>(new Vector3(0, 0, 2), hp: hp);
        Assert.True(w.Until(() => wall._visualRole != null, 10));
        var proxy = wall._visualRole!;
        Assert.Equal(wall.VisualRole, proxy.Id);
        Assert.Equal((hp, hp), (proxy.RoleData!.Hp, proxy.RoleData.MaxHp));
        Assert.True(proxy.m_MoveObject.IsBlocked);
        wall.OnRoleEnter(zombie);
        Assert.Same(proxy, zombie.ZombieTargetCollection!.targetDic[(int)TargetType.Wall]);
        wall.OnRoleExit(zombie);
        Assert.Null(zombie.ZombieTargetCollection.targetDic[(int)TargetType.Wall]);
        wall.OnRoleEnter(zombie);
        proxy.ForceDeath(-1);
        Assert.True(w.Until(() => wall.IsDead, 120));
        Assert.Equal(new[] { (Cell, Road) }, w.Freed);
        Assert.False(wall.VirtualCollider!.enabled);
    }

    [Fact]
    public void A_mine_placed_after_a_broken_barricade_carries_no_wall_on_the_proxy_it_is_handed_again()
    {
        using var w = new LevelWorld();
        var wall = Make<BreakableObstacle>(new Vector3(0, 0, 2));
        var real = wall.gameObject.AddComponent<BoxCollider>();
        real.size = new Vector3(3, 2, 0.5f);
        wall.RealCollider = real;
        Assert.True(w.Until(() => wall._visualRole != null, 10));
        var wallProxy = wall._visualRole!;
        Assert.Contains(wallProxy.GetComponents<BoxCollider>(), b => b.size == real.size);
        wallProxy.ForceDeath(-1);
        Assert.True(w.Until(() => wall.IsDead, 120));
        w.Frames(240);

        var mine = Make<Mine>(new Vector3(-4, 0, 0));
        mine.m_InitBullet = false;
        var proxy = Proxy(w, mine);
        // The pool hands the same body back; the wall's box must have left with the wall.
        Assert.Same(wallProxy.gameObject, proxy.gameObject);
        Assert.DoesNotContain(proxy.GetComponents<BoxCollider>(), b => b.size == real.size);
    }

    [Fact]
    public void The_sign_tower_is_no_wall_target_and_its_fall_asks_before_the_hero_dies()
    {
        using var w = new LevelWorld();
        var confirm = new ConfirmRecorder();
        using var scope = GameServices.Override(confirm: confirm);
        var zombie = w.Zombie(new Vector3(0, 0, 3));
        var go = new GameObject("Tower");
        go.SetActive(false);
        var capsule = go.AddComponent<CapsuleCollider>();
        var tower = go.AddComponent<BreakableObstacle>();
        tower.SingTower = true;
        tower.TowerCollider = capsule;
        tower.HP = 1500;
        go.SetActive(true);
        tower.Init();
        Assert.True(w.Until(() => tower._visualRole != null, 10));
        var proxy = tower._visualRole!;
        Assert.False(capsule.enabled);
        tower.OnRoleEnter(zombie);
        Assert.Null(zombie.ZombieTargetCollection!.targetDic[(int)TargetType.Wall]);
        proxy.ForceDeath(-1);
        Assert.True(w.Until(() => confirm.Shown.Count > 0, 120));
        Assert.Equal(BreakableObstacle.CampDestroyedText, confirm.Shown[0].InfoStr);
        Assert.False(w.Hero!.m_Death);
        confirm.Shown[0].OnYesClick!();
        Assert.True(w.Hero.m_Death);
        Assert.Empty(w.Freed);
    }

    sealed class ConfirmRecorder : IConfirm
    {
        public readonly List<ConfirmFormInfo> Shown = new();
        public void Show(ConfirmFormInfo info) => Shown.Add(info);
    }
}
