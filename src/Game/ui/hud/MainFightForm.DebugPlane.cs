using Ashveil.Engine;

namespace Ashveil;

public partial class MainFightForm
{
    /// <summary>Test control: the rescue helicopter is called to the controlled hero.</summary>
    public void DebugCallPlane()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null || FightGameController.Instance is not FightRunGameController road)
        {
            Log.Warning("The helicopter is called only on the road, to a controlled hero.");
            return;
        }
        road.CallPlane(hero.CachedTransform.position);
    }
}
