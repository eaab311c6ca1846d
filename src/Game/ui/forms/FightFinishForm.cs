namespace Ashveil;

/// <summary>The card that ends a fight.</summary>
public class FightFinishForm : TimedCardForm
{
    protected override float DefaultSeconds => 3f;
}
