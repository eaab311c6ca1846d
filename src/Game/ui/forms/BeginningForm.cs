namespace Ashveil;

/// <summary>The story's opening card; it waits in game time.</summary>
public class BeginningForm : TimedCardForm
{
    protected override float DefaultSeconds => 3f;
    protected override bool GameTime => true;
}
