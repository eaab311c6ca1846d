using Ashveil.Framework;

namespace Ashveil;

/// <summary>Which kind of scene a scene change goes to.</summary>
public enum ChangeType { ToMenu = 0, ToFight = 1, ToCamp = 2, ToFightRun = 3 }

/// <summary>A scene-change request, carried in the procedure variable "ChangeData".</summary>
[Serializable]
public struct ChangeData
{
    public ChangeType ChangeType;
    /// <summary>Pass row for a fight, Camp row for the camp, the road (or 0) for the road, 1 for the menu.</summary>
    public int ChangeId;
    /// <summary>A form to open on arrival, or <see cref="UIFormId.Undefined"/> for none.</summary>
    public UIFormId defOpenForm;
    public bool ByPlane;

    public ChangeData(ChangeType type, int id, UIFormId openForm = UIFormId.Undefined, bool byPlane = false)
    {
        ChangeType = type; ChangeId = id; defOpenForm = openForm; ByPlane = byPlane;
    }

    public override string ToString() => $"{ChangeType} {ChangeId} form {defOpenForm} plane {ByPlane}";
}

/// <summary>The procedure variable that holds one <see cref="ChangeData"/>.</summary>
public sealed class VarChangeData : Variable<ChangeData>
{
    public VarChangeData() { }
    public VarChangeData(ChangeData value) => Value = value;
    public static implicit operator VarChangeData(ChangeData value) => new(value);
    public static implicit operator ChangeData(VarChangeData v) => v.Value;
}
