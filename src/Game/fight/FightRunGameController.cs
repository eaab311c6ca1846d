namespace Ashveil;

/// <summary>The open-road fight controller (a shell until the road lands).</summary>
public class FightRunGameController : FightGameController
{
    public override bool IsRun() => true;
}
