using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Opens a form with itself as the open data: the cards read their time from <see cref="m_Float"/>, the notice
/// its game text from <see cref="m_Int"/>. Done once the form has been shown, or is neither loading nor open
/// (it closed itself, or could not open); a form already open is only made visible and the action stays not done.
/// </summary>
public class StoryOpenForm : BaseStory, IFormDuration
{
    public UIFormId m_FormId;
    public float m_Float = 2f;
    public int m_Int = 2;
    public GuideType m_GuideType;

    int? m_FormGId;

    public float Duration => m_Float;

    public override void Play()
    {
        var ui = Game.UI;
        if (ui == null)
        {
            Log.Error("Story {0} opens form {1}, but there is no form system; it counts as done.", gameObject.name, m_FormId);
            OnComplete();
            return;
        }
        if (ui.HasUIForm(m_FormId))
        {
            var open = ui.GetUIForm(m_FormId);
            if (open != null) open.Visible = true;
            return;
        }
        if (m_FormId == UIFormId.Undefined) return;
        if (DataRows.Get<DataTable_Form>((int)m_FormId) == null)
        {
            // A form this build does not have yet (the story may name one before it lands): nothing to wait for.
            Log.Info("Story {0} names form {1}, which has no Form row; it counts as done.", gameObject.name, m_FormId);
            OnComplete();
            return;
        }
        m_FormGId = UIExtension.OpenUIForm(ui, (int)m_FormId, this);
        if (m_FormGId == null)
        {
            Log.Warning("Story {0} could not open form {1}; it counts as done.", gameObject.name, m_FormId);
            OnComplete();
        }
    }

    protected override void Update()
    {
        if (m_FormGId is not int serial) return;
        var ui = Game.UI;
        if (ui == null) { m_FormGId = null; OnComplete(); return; }
        var form = ui.GetUIForm(serial);
        bool shown = form != null && form.Logic != null && form.Logic.Visible;
        if (!shown && (ui.IsLoadingUIForm(serial) || form != null)) return;
        m_FormGId = null;
        OnComplete();
    }
}
