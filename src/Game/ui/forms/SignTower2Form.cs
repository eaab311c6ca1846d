using Ashveil.Engine;

namespace Ashveil;

/// <summary>The second tower screen, opened from the main menu: its button wants a list of costs, all at hand.</summary>
public class SignTower2Form : MaterialCostForm
{
    protected override bool EmptyListUsable => false;

    /// <summary>Clears the list now and sets the button once the frame's destruction has run.</summary>
    public void Refresh() => StartCoroutine(RefreshLater());

    System.Collections.IEnumerator RefreshLater()
    {
        Release();
        yield return WaitForEndOfFrame.Instance;
        RefreshButton();
    }
}
