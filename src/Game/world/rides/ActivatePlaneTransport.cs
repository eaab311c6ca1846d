using Ashveil.Engine;

namespace Ashveil;

/// <summary>A prop on the road: the controlled hero walking in unlocks its place as a plane destination, once.</summary>
public class ActivatePlaneTransport : Behaviour
{
    public LocationType Type = LocationType.Plane;
    public int ID;

    protected override void Awake()
    {
        gameObject.layer = Layers.HeroZone;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var role = other.GetComponentInParent<Role>();
        if (role == null || !ReferenceEquals(role, Chaptercontroller.Instance.HeroInCtrl)) return;
        Activate();
    }

    public void Activate()
    {
        var progress = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        if (progress == null)
        {
            Log.Warning("No progress module: location {0} is not unlocked.", ID);
            return;
        }
        progress.SetTransport(Tools.GetLocationID(Type, ID));
    }
}
