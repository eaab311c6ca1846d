namespace Ashveil;

/// <summary>A clamp trap: it shuts on the first zombie that steps in and is gone a moment later.</summary>
public class Clip : OneShotTrap
{
    public const string CloseAnim = "Close";

    public float DelayHideBulletTime = 1.5f;

    protected override string SpringAnim => CloseAnim;
    protected override float EndDelay => DelayHideBulletTime;

    // Its proxy goes with it: left alive it would stay a wall target nobody can see.
    protected override void OnEnd() => KillProxy();
}
