namespace Ashveil;

/// <summary>The game-play manager (placeholder until its own work lands).</summary>
public sealed class GamePlayManager
{
    static GamePlayManager? s_Instance;
    public static GamePlayManager Instance => s_Instance ??= new GamePlayManager();

    public void InitSystem() => GlobalTime.Instance.Init();
}
