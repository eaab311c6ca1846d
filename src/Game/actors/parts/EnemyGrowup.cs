using Ashveil.Framework;

namespace Ashveil;

/// <summary>A zombie grew stronger. Kept as a record for content that may announce it; nothing does yet.</summary>
public sealed class EnemyGrowup : GameEventArgs<EnemyGrowup>
{
    public static EnemyGrowup Create() => ReferencePool.Acquire<EnemyGrowup>();

    public override void Clear() { }
}
