using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The fight and camp HUD. For now it offers the move stick, the roll button and the way back to the menu, so
/// the hero can be walked and a fight or the camp can always be left until the real HUD takes its place.
/// </summary>
public partial class MainFightForm : UGuiForm
{
    public Button? m_MenuButton;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_MenuButton?.onClick.AddListener(OnMenuClick);
        HookStick();
    }

    public void OnMenuClick()
    {
        switch (Game.Procedure?.CurrentProcedure)
        {
            case ProFight fight: fight.GotoMenu(); break;
            case ProCamp camp: camp.GotoMenu(); break;
        }
    }
}
