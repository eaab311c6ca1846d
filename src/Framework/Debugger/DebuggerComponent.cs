using Ashveil.Engine;

namespace Ashveil.Framework.Debugger;

// Held by the entry component but unused by the game; kept small and real so the launch scene can carry it.
/// <summary>The debug window switch; the desktop build has no debug window.</summary>
public sealed class DebuggerComponent : GameFrameworkComponent
{
    [SerializeField] bool m_ActiveWindow;
    public bool ActiveWindow { get => m_ActiveWindow; set => m_ActiveWindow = value; }
}
