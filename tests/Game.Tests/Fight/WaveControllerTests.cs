using Ashveil.Engine;

namespace Ashveil.Tests.Fight;

public class WaveControllerTests
{
    const int W = 700001;

    /// <summary>
    /// One wave of each pattern over P1..P4, seeded: where each enemy comes, who, after how long, and what the
    /// count keeps once the wave is through (enemies a wave gives up on leave it).
    /// </summary>
    [Theory]
    // Normal: names in turn, ids in order; three names for five enemies: the count grows by five, falls back by two.
    [InlineData(2, "P1,P2,P3", "20001", "5", 1f, 2f, "P1:20001@3000 P2:20001@4000 P3:20001@5000", 3)]
    [InlineData(2, "P1,P2,P3", "20001,20002", "1,2", 1f, 0f, "P1:20001@1000 P2:20002@2000 P3:20002@3000", 3)]
    // Truncation: delay 2.7 waits 2 s; interval 0.5 gives 0, 1, 1, 2, 2; 0.9 rounds to nothing.
    [InlineData(2, "P1,P2,P3,P4,P1", "20001", "5", 0.5f, 2.7f, "P1:20001@2000 P2:20001@3000 P3:20001@3000 P4:20001@4000 P1:20001@4000", 5)]
    [InlineData(2, "P4,P3", "20002", "2", 0.9f, 0.9f, "P4:20002@0 P3:20002@1000", 2)]
    // A negative delay or interval starts at once instead of weeks later.
    [InlineData(2, "P2,P3", "20001", "2", -1f, -3f, "P2:20001@0 P3:20001@0", 2)]
    [InlineData(3, "P1,P2,P3", "20001,20002", "2,1", 1f, 0f, "P1:20001@1000 P2:20002@2000 P3:20001@3000", 3)]
    [InlineData(1, "P1,P2,P3,P4", "20001,20002", "4,2", 0.5f, 1f, "P2:20002@1000 P3:20001@2000 P2:20002@2000 P1:20001@3000 P4:20001@3000 P2:20001@4000", 6)]
    [InlineData(4, "P1,P2", "20001,20002", "3,2", 1f, 0f, "P1:20001@1000 P2:20002@2000 P2:20002@3000 P1:20001@4000 P1:20001@5000", 5)]
    [InlineData(5, "P3,P4", "20001,20002", "1,1", 1f, 0f, "P3:20001@1000 P4:20002@2000", 2)]
    [InlineData(6, "P2,P1", "20002,20001", "1,2", 1f, 0f, "P2:20002@1000 P1:20001@2000 P1:20001@3000", 3)]
    // Drops: a name with no point abandons the rest; a name-using pattern without names prepares nothing.
    [InlineData(2, "P1,P9,P2", "20001", "3", 1f, 0f, "P1:20001@1000", 1)]
    [InlineData(1, "", "20001", "3", 1f, 0f, "", 0)]
    // Names parallel to ids: an entry without its name ends the wave.
    [InlineData(4, "P1", "20001,20002", "1,1", 1f, 0f, "P1:20001@1000", 1)]
    // An entry of none takes its name with it: the third kind still comes at the third name.
    [InlineData(4, "P1,P2,P3", "20001,20002,20002", "1,0,1", 1f, 0f, "P1:20001@1000 P3:20002@2000", 2)]
    // An unknown pattern spawns nothing and counts nothing.
    [InlineData(9, "P1", "20001", "2", 1f, 0f, "", 0)]
    public void A_wave_comes_at_its_points_in_its_order_after_its_delays(int type, string names, string ids, string counts, float interval,
        float delay, string expected, int allCount)
    {
        using var w = new WaveWorld(new[] { WaveWorld.Row(W, type, names, ids, counts, interval, delay) });
        var wave = w.Start();
        wave.SpawnWaveDefault();
        Assert.Equal(expected, w.Run(20000));
        Assert.Equal(allCount, wave.AllCount);
        Assert.Equal(0, wave.PendingCount - wave.QueueCount(0));
    }

    /// <summary>Enemies dropped when their time comes, or whose set is missing, leave the count; the error says why.</summary>
    [Theory]
    [InlineData("a night wave by day", "20001", 1, "def", null)]
    [InlineData("no Role row", "777777", 0, "def", "PassId=9001,没有这个怪物id=777777")]
    [InlineData("a group without members", "9100", 0, "def", "PassId=9001,没有这个怪物id=-1")]
    [InlineData("no such set", "20001", 0, "nope", "no such wave monster nope, waveId = 700001")]
    public void Enemies_given_up_leave_the_count(string why, string ids, int dayTime, string key, string? error)
    {
        using var w = new WaveWorld(new[] { WaveWorld.Row(W, 2, "P1,P2", ids, "2", 1f, 0f, dayTime) },
            new[] { "990001\t9100\t20001\t0" }, passWaves: "");
        var wave = w.Start();
        wave.SpawnWaveByID(W, key);
        Assert.Equal(2, wave.AllCount);
        Assert.Equal("", w.Run(5000));
        Assert.True(wave.AllCount == 0, why);
        if (error != null) Assert.True(w.S.Logged(LogLevel.Error, error), string.Join("\n", w.S.LogLines));
    }

    /// <summary>Night enemies get their point when shown: queue 1 takes its share only once usable.</summary>
    [Theory]
    [InlineData(false, 100, 0)]
    [InlineData(true, 100, 6)]
    [InlineData(true, -1, 0)]
    public void Night_enemies_wait_in_queue_1_or_2_without_a_point(bool queue1, int rate, int inQueue1)
    {
        using var w = new WaveWorld(new[] { WaveWorld.Row(W, 2, "P1", "20001,20002", "3,3", 0f, 0f, 1) });
        var wave = w.Start();
        GlobalTime.Instance.SetTimeToCurrentDayNight();
        if (queue1) wave.SetQueue1CanUse();
        wave.Queue1Rate = rate;
        wave.SpawnWaveByDayTime(1, Game.DataTable!.GetDataTable<DataTable_Wave>()!.GetDataRow(W));
        w.Run(100);
        Assert.Equal(inQueue1, wave.QueueCount(1));
        Assert.Equal(6 - inQueue1, wave.QueueCount(2));
        Assert.All(wave.Queue(1).Concat(wave.Queue(2)), d => Assert.Equal("-", WaveWorld.PointOf(d.Position)));
        Assert.Equal(0, wave.QueueCount(0));
    }

    /// <summary>Groups 830 and 831 prefer members whose hero the player does not own yet; others draw by weight.</summary>
    [Theory]
    [InlineData(830, "20092")]          // 20091's hero (999) is owned
    [InlineData(831, "20091,20093")]    // every member's hero owned: any of them
    [InlineData(9001, "20001,20002")]
    public void A_group_draws_its_members(int group, string expected)
    {
        var rows = new[] { "990001\t830\t20091\t1", "990002\t830\t20092\t1", "990003\t831\t20091\t1", "990004\t831\t20093\t1" };
        using var w = new WaveWorld(new[] { WaveWorld.Row(W, 2, "P1", group.ToString(), "12", 0f, 0f) }, rows,
            extraRoles: new[] { (20091, 999), (20092, 10001), (20093, 999) });
        w.S.Save.RegistDataModule<PlayerDataModule>();
        var heroes = w.S.Save.GetDataModule<PlayerDataModule>()!.heros.Datas;
        heroes.Clear();
        heroes.Add(new HeroData { Id = 999, CurHp = 100 });
        var wave = w.Start();
        for (int i = 0; i < 12; i++) wave.SpawnWaveByID(W);
        w.Run(100);
        Assert.Equal(expected, string.Join(",", wave.Queue(0).Select(d => d.TypeId).Distinct().Order()));
    }

    /// <summary>
    /// A respawning wave's dead come back at their point on the next respawn tick and every 1.5 s after, not
    /// into the camera's view, and not after the day is cleared; the comeback adds nothing to the count.
    /// </summary>
    [Fact]
    public void Respawning_enemies_come_back_until_the_day_is_cleared()
    {
        using var w = new WaveWorld(new[] { WaveWorld.Row(W, 5, "P1,P2", "20001,20002", "1,1", 1f, 0f) });
        var wave = w.Start();
        wave.SpawnWaveDefault();
        Assert.Equal("P1:20001@1000 P2:20002@2000", w.Run(3000));
        var first = wave.Queue(0).First();
        Die(first.Id);
        Assert.Equal(1, wave.AllCount);
        Assert.Equal(1, wave.ReadyRespawnCount);
        // Prepared on the next tick, shown after its interval.
        Assert.Equal("P1:20001@1000", w.Run(1100));
        Assert.Equal((0, 0), (wave.ReadyRespawnCount, wave.WaitingRespawnCount - 2));

        // In the camera's view it is refused and tried again 1.5 s later.
        var second = wave.Queue(0).Last();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new System.Numerics.Vector3(10, 5, -10);
        var controller = cam.gameObject.AddComponent<CameraController>();
        controller.m_MainCamera = cam;
        cam.transform.LookAt(new System.Numerics.Vector3(10, 0, 0));
        Die(second.Id);
        Assert.Equal("", w.Run(4000));
        Assert.Equal(1, wave.ReadyRespawnCount);
        EngineObject.DestroyImmediate(cam.gameObject);
        Assert.Equal("P1:20001@", w.Run(3000)[..9]);

        wave.ClearDay();
        Die(wave.Queue(0).Last().Id);
        Assert.Equal("", w.Run(5000));
        Assert.Equal(1, wave.ReadyRespawnCount);
    }

    static void Die(int entityId)
    {
        var e = EnemyDeadEventArgs.Create(entityId, W, CampType.Zombie);
        Game.Event!.FireNow(null, e);
    }

    /// <summary>
    /// A night queue is tried every frame but shows only every fourth, OneFrameMax at a time at a night point of
    /// its queue, and nothing while the crowd around the hero is over its threshold.
    /// </summary>
    [Theory]
    [InlineData(50, "6 6 6 3 3 3 3 0")]
    [InlineData(-1, "6 6 6 6 6 6 6 6")]
    public void Night_enemies_come_every_fourth_frame_while_the_crowd_allows(int threshold, string left)
    {
        using var w = new WaveWorld(new[] { WaveWorld.Row(W, 2, "P1", "20001", "6", 0f, 0f, 1) });
        var wave = w.Start();
        GlobalTime.Instance.SetTimeToCurrentDayNight();
        w.Points[3].QueueID = 2;
        wave.SetSpawnPoints(WaveController.NightKey, w.Points);
        wave.EnemyThreshold2 = threshold;
        wave.SpawnWaveByDayTime(1, Game.DataTable!.GetDataTable<DataTable_Wave>()!.GetDataRow(W));
        w.Run(100, 2);
        wave.InNight = true;
        var counts = new List<int>();
        for (int f = 0; f < 8; f++)
        {
            var before = wave.Queue(2).ToList();
            wave.Update(1f / 60f, 1f / 60f);
            foreach (var d in before.Except(wave.Queue(2))) Assert.Equal("P4", WaveWorld.PointOf(d.Position));
            counts.Add(wave.QueueCount(2));
        }
        Assert.Equal(left, string.Join(" ", counts));
    }
}

