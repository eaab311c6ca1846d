using Ashveil.Engine;

namespace Ashveil;

/// <summary>A radio on the road: the controlled hero walking in can call the rescue helicopter from then on.</summary>
public class ActivatePlane : Behaviour
{
    protected override void Awake() => gameObject.layer = Layers.HeroZone;

    protected override void OnTriggerEnter(Collider other)
    {
        var role = other.GetComponentInParent<Role>();
        if (role == null || !ReferenceEquals(role, Chaptercontroller.Instance.HeroInCtrl)) return;
        var progress = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        if (progress == null)
        {
            Log.Warning("No progress module: the helicopter is not unlocked.");
            return;
        }
        progress.SetPlane(true);
    }
}
