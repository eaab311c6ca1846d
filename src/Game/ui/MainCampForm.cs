namespace Ashveil;

/// <summary>The lighter camp HUD a story action can open; its panels come with the camp HUD.</summary>
public class MainCampForm : UGuiForm
{
}
