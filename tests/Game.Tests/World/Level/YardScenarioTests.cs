/*
 * Plays pass 1002 once from the launch scene with a fixed seed, advancing the host by counted
 * frames. EnterYard loads the scene, waits for the menu and asks it for the fight. The test then
 * runs in stages that lean on each other: the cupboard search drops the loot, the loot is picked
 * up, and last a zombie sets off the clamp. Roles are moved by writing their positions through
 * Put, so no movement input is sent.
 */
using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.World.Level;

/// <summary>The yard, pass 1002, played headless from the launch scene.</summary>
public class YardScenarioTests : IDisposable
{
    public const int YardPassId = 1002;
    const int Wood = 501001;
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    void EnterYard(int seed)
    {
        // The yard's turn, the loot's landing spots and the drop rolls all draw from the one source.
        Ashveil.Engine.Core.Random.InitState(seed);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        // Both the procedure and its form are awaited, so the fight is not requested from a menu
        // that is still opening. The logs serve as the failure message.
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(YardPassId);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }, 600), m_Rig.AllLogs);
    }

    static T Named<T>(string name) where T : Component
        => Assert.Single(EngineObject.FindObjectsOfType<T>(), c => c.name == name);

    /// <summary>
    /// The target's own height is dropped, so a role sent to a raised object is still placed at Y
    /// 0.
    /// </summary>
    static void Put(Role role, Vector3 at) => role.CachedTransform.position = new Vector3(at.X, 0f, at.Z);

    [Fact]
    public void The_hero_searches_the_cupboard_bags_its_loot_and_a_zombie_closes_the_clamp()
    {
        EnterYard(1002);
        m_Rig.UnarmMainHero();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        var cupboard = Named<Searchable>("Cupboard");
        var ring = cupboard.GetComponentInChildren<ProgressItem>()!;
        var bag = Game.DataModule.GetDataModule<InventoryDataModule>()!;
        int woodBefore = bag.GetBag1ItemCount(Wood);

        // Standing still in front of it, whichever way the yard was turned.
        Put(hero, cupboard.transform.TransformPoint(new Vector3(0, 0, -1f)));
        m_Rig.Host.Step(60);
        Assert.False(cupboard.Opened);
        // After 60 frames the ring must be part way, which proves that the search takes time and
        // has begun.
        Assert.InRange(ring.Progress, 0.3f, 0.8f);
        Assert.Equal(RoleStateType.Search, hero.CurStateType);
        Assert.True(m_Rig.Host.StepUntil(() => cupboard.Opened, 120), m_Rig.AllLogs);
        Assert.False(ring.gameObject.activeSelf);
        Assert.Equal(2, Game.DataModule.GetDataModule<PlayerDataModule>()!.GetDropConN(11));

        m_Rig.Host.Step(60);
        var loot = EngineObject.FindObjectsOfType<Pickable>().Where(p => p.Landed && !p.Taken).ToList();
        Assert.NotEmpty(loot);
        // Distances are taken from the hero, who has not moved since the search, so this has to
        // come before the loop that moves him.
        Assert.All(loot, p => Assert.InRange(Vector3.Distance(p.transform.position, hero.CachedTransform.position), 1.5f, 2.5f));
        foreach (var p in loot)
        {
            Put(hero, p.transform.position);
            m_Rig.Host.Step(4);
            Assert.True(p.Taken, m_Rig.AllLogs);
        }
        Assert.Equal(woodBefore + 2, bag.GetBag1ItemCount(Wood));

        var clamp = Named<Clip>("Clamp");
        Assert.True(m_Rig.Host.StepUntil(() => clamp._visualRole != null, 120), m_Rig.AllLogs);
        // Kept in a local because the clamp is gone by the time the proxy's death is checked.
        var proxy = clamp._visualRole!;
        var zombie = EngineObject.FindObjectsOfType<Role>().First(r => r.IsZombie && !r.m_Death);
        Put(zombie, clamp.transform.position);
        m_Rig.Host.Step(4);
        Assert.True(clamp._triggered);
        Assert.True(m_Rig.Host.StepUntil(() => clamp == null, 150), m_Rig.AllLogs);
        Assert.True(proxy.m_Death);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }
}
