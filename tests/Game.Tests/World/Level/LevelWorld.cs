/*
 * Builds the world that level tests run in: a RoleWorld with tables, save modules, entity
 * templates and, unless declined, a controlled main hero. The constructor subscribes its recorders
 * before it shows the hero, so events raised by that showing are caught as well. Tests then step
 * with Frames or Until and read the lists the handlers have filled. Dispose undoes the static
 * parts, the hero in Chaptercontroller and the event subscriptions, before it disposes the
 * RoleWorld.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Actors;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.World.Level;

/// <summary>
/// The role world with the level world's tables, a controlled hero at the origin and recorders of the HUD
/// commands, the freed cells and the noises the level makes.
/// </summary>
sealed class LevelWorld : IDisposable
{
    public readonly RoleWorld W = new();
    public readonly List<MainFightFormEventArgs> Hud = new();
    public readonly List<(IntVector2 Cell, int Road)> Freed = new();
    public readonly List<SoundSource> Noises = new();
    /// <summary>Bullet rows of the projectiles shown.</summary>
    public readonly List<int> Bullets = new();
    /// <summary>
    /// Kept in fields because Dispose has to unsubscribe the same delegates that were subscribed.
    /// </summary>
    readonly EventHandler<GameEventArgs> m_OnHud, m_OnFreed, m_OnHero, m_OnShown;
    public Role? Hero;

    /// <summary>tables: tables compiled in the test, loaded in place of the shipped ones.</summary>
    public LevelWorld(bool hero = true, int seed = 7, params (string Table, byte[] Bytes)[] tables)
    {
        // A fixed seed makes random drops and amounts repeat from run to run.
        Ashveil.Engine.Core.Random.InitState(seed);
        foreach (var t in new[] { "Item", "Weapon", "Bullet", "Buff", "GameParam", "SearchItem", "Drop", "DropCon", "Language" })
        {
            // FindIndex gives −1 when the test supplied no such table, and the shipped one is
            // loaded. A supplied table whose name is not in the list above is ignored.
            int given = Array.FindIndex(tables, x => x.Table == t);
            if (given >= 0) W.S.PutTable(t, tables[given].Bytes);
            else W.S.LoadTable(t);
        }
        Tools.InitTempData();
        W.S.Save.RegistDataModule<PlayerDataModule>();
        W.S.Save.RegistDataModule<InventoryDataModule>();
        // The shipped templates of what the level shows: trap projectiles and pick-ups.
        foreach (var dir in new[] { "Bullet", "Pickable" })
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Assets", "Res", "Entity", dir), "*.prefab"))
            {
                string name = Path.GetFileName(file);
                // Of the bullets only those named Bullet_4500… are loaded; each pick-up template
                // is.
                if (dir == "Bullet" && !name.StartsWith("Bullet_4500", StringComparison.Ordinal)) continue;
                // Resources are keyed by this project path with forward slashes, not by the path
                // on disk.
                string asset = $"Assets/Res/Entity/{dir}/{name}";
                var template = Ashveil.Engine.Assets.DocumentLoader.LoadTemplate(File.ReadAllText(file), asset);
                if (template != null) W.S.Resources.Add(asset, template.Root);
            }
        m_OnHud = (_, e) =>
        {
            // The fields are copied into a new object, so a record does not depend on what becomes
            // of the event's own object after the handler returns.
            if (e is MainFightFormEventArgs h)
                Hud.Add(new MainFightFormEventArgs { Type = h.Type, IntValue1 = h.IntValue1, UserData = h.UserData });
        };
        m_OnFreed = (_, e) => { if (e is ElementEventArgs f) Freed.Add((f.GridPos, f.RoadId)); };
        m_OnHero = (_, e) => { if (e is HeroEventArgs { Sound: { } s }) Noises.Add(s); };
        // A bullet without Data is recorded as 0, so it still counts as shown.
        m_OnShown = (_, e) => { if (e is ShowEntitySuccessEventArgs { Entity.Logic: Bullet b }) Bullets.Add(b.Data?.TypeId ?? 0); };
        Game_.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, m_OnShown);
        Game_.Event.Subscribe(MainFightFormEventArgs.EventId, m_OnHud);
        Game_.Event.Subscribe(ElementEventArgs.EventId, m_OnFreed);
        Game_.Event.Subscribe(HeroEventArgs.EventId, m_OnHero);
        // Without a hero, Hero stays null and no role is set as controlled.
        if (!hero) return;
        Hero = W.Show(Role.MainHeroTypeId, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = Hero;
    }

    public PlayerDataModule Player => W.S.Save.GetDataModule<PlayerDataModule>()!;
    public InventoryDataModule Bag => W.S.Save.GetDataModule<InventoryDataModule>()!;

    public void Frames(int n) => W.Frames(n);

    /// <summary>Frames until the condition holds, at most n; whether it did.</summary>
    public bool Until(Func<bool> done, int n)
    {
        // The condition is tested before each frame and once more after the last, so n = 0 tests
        // it once without stepping.
        for (int i = 0; i < n; i++)
        {
            if (done()) return true;
            W.Frames(1);
        }
        return done();
    }

    public Role Zombie(Vector3 at) => W.Show(20001, CampType.Zombie, at: at);

    public bool Logged(LogLevel level, string part) => W.S.LogLines.Exists(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        Chaptercontroller.Instance.HeroInCtrl = null;
        Game_.Event.Unsubscribe(MainFightFormEventArgs.EventId, m_OnHud);
        Game_.Event.Unsubscribe(ElementEventArgs.EventId, m_OnFreed);
        Game_.Event.Unsubscribe(HeroEventArgs.EventId, m_OnHero);
        Game_.Event.Unsubscribe(ShowEntitySuccessEventArgs.EventId, m_OnShown);
        W.Dispose();
    }
}
