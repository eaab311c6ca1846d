using Ashveil.Engine;

namespace Ashveil;

public enum eTransType
{
    Tp = 0,
    UpStairs = 1,
    DownStairs = 2,
    Camp = 3,
    ToFightRun = 4,
}

/// <summary>
/// A transport zone: the live controlled hero walking in by day goes up or down a floor, to a camp, or is
/// teleported; from the camp a <see cref="eTransType.ToFightRun"/> zone takes the team to the road. Nothing
/// works at night.
/// </summary>
public class TransType : Behaviour
{
    public eTransType m_TransType;
    public int ToFightID;
    public int ToCampID = 1;

    protected override void Start() => gameObject.layer = Layers.HeroZone;

    protected override void OnTriggerEnter(Collider other)
    {
        if (GlobalTime.Instance.InNight()) return;
        var role = other.GetComponentInParent<Role>();
        var chapter = Chaptercontroller.Instance;
        if (role != null && !role.IsDeath && ReferenceEquals(role, chapter.HeroInCtrl)
            && FightGameController.Instance is FightRunGameController road)
        {
            switch (m_TransType)
            {
                case eTransType.UpStairs: road.GoUpStairs(); break;
                case eTransType.DownStairs: road.GoDownStairs(); break;
                case eTransType.Camp:
                    chapter.ChangeCtrlHero(Chaptercontroller.MainHeroId);
                    RaiseCamp(ToCampID);
                    road.GoCamp(ToCampID, false);
                    break;
                default: road.GoTp(); break;
            }
        }
        if (m_TransType == eTransType.ToFightRun && Game.Procedure?.CurrentProcedure is ProCamp camp)
        {
            chapter.ChangeCtrlHero(Chaptercontroller.MainHeroId);
            camp.GotoFightProcedure(ToFightID, false);
        }
    }

    /// <summary>The saved camp only ever moves forward: a way back to an earlier camp leaves it.</summary>
    public static void RaiseCamp(int campId)
    {
        var module = Game.DataModule?.GetDataModule<CampDataModule>();
        if (module == null)
        {
            Log.Error("No camp module: the camp reached ({0}) is not saved.", campId);
            return;
        }
        if (module.GetCurrentCamp() < campId) module.SetCurrentCamp(campId);
    }
}
