using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A place on the location map: a button that reports its kind and number to the form when it can be travelled to.</summary>
public class NewMapLocation : Behaviour
{
    public LocationType Type;
    public int ID;
    public bool canTrans;

    Button? m_Button;

    protected override void Awake()
    {
        m_Button = GetComponent<Button>();
        m_Button?.onClick.AddListener(Press);
        Refresh();
    }

    /// <summary>Reads again whether the saved transports hold this place.</summary>
    public virtual void Refresh()
    {
        var progress = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        canTrans = progress != null && progress.CanTransport(Tools.GetLocationID(Type, ID));
    }

    void Press() => OnClick(Type, ID, this);

    public virtual void OnClick(LocationType type, int id, NewMapLocation location)
    {
        if (!canTrans) return;
        if (Game.UI?.GetUIForm(UIFormId.NewMapForm) is NewMapForm form) form.OnLocationClick(type, id, location);
        else Log.Warning("Location {0} was pressed with no location map open.", id);
    }
}

/// <summary>A camp on the location map.</summary>
public class NewMapLocationCamp : NewMapLocation { }

/// <summary>A landing place: "found" when the plane can fly there, "unfound" (a lock) otherwise.</summary>
public class NewMapLocationPlane : NewMapLocation
{
    public override void Refresh()
    {
        base.Refresh();
        transform.Find("found")?.gameObject.SetActive(canTrans);
        transform.Find("unfound")?.gameObject.SetActive(!canTrans);
    }
}
