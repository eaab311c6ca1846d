using Ashveil.Engine;

namespace Ashveil;

/// <summary>The notice before the next pass: a title only.</summary>
public class EnterNextPassNoticeForm : UGuiForm
{
    public Text? Title;
}
