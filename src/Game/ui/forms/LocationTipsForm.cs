/*
 * Shows the camp's head count and closes itself once the game time added up in OnUpdate reaches
 * Seconds.
 */
using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The camp arrival card: how many live in the camp; it goes after four seconds of game time.</summary>
public class LocationTipsForm : UGuiForm
{
    public const float Seconds = 4f;

    public Text? m_SurvivorNum;
    public float time;
    public bool cloase;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        time = 0;
        cloase = false;
        int npcs = Game.DataModule?.GetDataModule<CampDataModule>()?.GetAllNpcInCamp()?.Count ?? 0;
        int heroes = Game.DataModule?.GetDataModule<PlayerDataModule>()?.heros.Datas?.Count ?? 0;
        // A missing module counts as zero people. With 5 camp characters and 3 heroes the card
        // shows 7.
        if (m_SurvivorNum != null) m_SurvivorNum.text = (npcs + heroes - 1).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        time += elapseSeconds;
        // The flag, cleared on each opening, keeps later updates from calling Close again.
        if (cloase || time < Seconds) return;
        cloase = true;
        Close();
    }
}
