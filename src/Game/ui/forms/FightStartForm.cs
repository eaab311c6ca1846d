namespace Ashveil;

/// <summary>The card that opens a fight.</summary>
public class FightStartForm : TimedCardForm
{
    protected override float DefaultSeconds => 3f;
}
