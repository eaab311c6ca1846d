namespace Ashveil;

/// <summary>The dusk banner: up for three seconds from each opening (the pass closes it earlier at night).</summary>
public class NightIsComing : TimedCardForm
{
    public const int SoundId = 2001;
    protected override float DefaultSeconds => 3f;
    protected override bool GameTime => true;
}
