using Ashveil.Engine;

namespace Ashveil;

/// <summary>A way back to camp: the controlled hero walking in is asked whether to go.</summary>
public class SpecialExit : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var role = other.GetComponentInParent<Role>();
        if (role == null || !role.IsHero || !ReferenceEquals(role, Chaptercontroller.Instance.HeroInCtrl)) return;
        var hold = Chaptercontroller.Instance.StopTime();
        GameServices.Confirm.Show(new ConfirmFormInfo
        {
            Type = ConfirmFormType.YesNo,
            InfoStr = "是否回营地？",
            OnYesClick = () => { FightGameController.Instance?.MissionSuccess(true); hold.Dispose(); },
            OnNoClick = hold.Dispose,
        });
    }
}
