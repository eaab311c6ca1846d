namespace Ashveil;

/// <summary>The camp's upgrade board: its empty list asks for nothing, so the button is on.</summary>
public class CampUpgradeForm : MaterialCostForm
{
    protected override bool EmptyListUsable => true;
}
