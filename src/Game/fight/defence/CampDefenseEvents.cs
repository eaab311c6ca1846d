using Ashveil.Framework;

namespace Ashveil;

/// <summary>The defence display's news: 1 tower hit points of max, 2 seconds to the next wave, 3 wave number of waves.</summary>
public sealed class SignTowerInfoEventArgs : GameEventArgs<SignTowerInfoEventArgs>
{
    public const int TowerHp = 1, Countdown = 2, WaveNumber = 3;

    public int Type { get; set; }
    public int Int1 { get; set; }
    public int Int2 { get; set; }

    public static SignTowerInfoEventArgs Create(int type, int int1, int int2)
    {
        var e = ReferencePool.Acquire<SignTowerInfoEventArgs>();
        e.Type = type;
        e.Int1 = int1;
        e.Int2 = int2;
        return e;
    }

    public override void Clear() { }
}

/// <summary>What the camp defence needs of the fight that runs it.</summary>
public interface ICampDefenseFight
{
    int PassID { get; }
    TimerMgr? Timer { get; }
    /// <summary>Spawns a Wave row in the fight's "def" points.</summary>
    void SpawnDefenseWave(int waveId);
    void MissionSuccess(bool ignoreNext);
    /// <summary>Entity id of the sign tower's proxy, 0 when there is none.</summary>
    int SignTowerRole { get; }
    /// <summary>The proxy has died: true from the killing blow on, before its death event.</summary>
    bool SignTowerDown { get; }
}
