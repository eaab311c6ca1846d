namespace Ashveil;

/// <summary>The game clock in game seconds (placeholder until the day clock lands).</summary>
public sealed class GlobalTime
{
    static GlobalTime? s_Instance;
    public static GlobalTime Instance => s_Instance ??= new GlobalTime();

    public long CurrentTime { get; set; } = 57600;

    public void Init() => CurrentTime = Game.DataModule?.GetTime() ?? 57600;
}
