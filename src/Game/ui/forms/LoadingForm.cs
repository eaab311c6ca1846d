using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The card behind every scene change: a loading tip and a running bar. Whoever takes over from it hides it.</summary>
public class LoadingForm : UGuiForm
{
    public const int TipsParamId = 30;
    const float BarCycleSeconds = 1.5f;

    public Text? Tips;
    public Text? TipsName;
    public Image? m_Bar;

    float m_BarTime;

    /// <summary>Hides the open loading form and keeps it for the next scene change.</summary>
    public static void HideLoading()
    {
        var form = Game.UI?.GetUIForm(UIFormId.LoadingForm);
        if (form != null && form.Available) form.Visible = false;
    }

    /// <summary>A new tip each time the card comes up; resuming the form keeps the one it shows.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        m_BarTime = 0f;
        if (Tips != null) Tips.text = PickTip();
    }

    static string PickTip()
    {
        var row = Game.DataTable?.GetDataTable<DataTable_GameParam>()?.GetDataRow(TipsParamId);
        if (row == null || string.IsNullOrEmpty(row.Param)) return string.Empty;
        string[] parts = row.Param.Split(',');
        string pick = parts[Ashveil.Engine.Core.Random.Range(0, parts.Length)].Trim();
        if (!int.TryParse(pick, NumberStyles.Integer, CultureInfo.InvariantCulture, out int textId))
        {
            Log.Warning("GameParam {0} has the loading tip '{1}', which is not a text id.", TipsParamId, pick);
            return string.Empty;
        }
        string text = Game.Localization != null ? Game.Localization.GetInfoById(textId) : LocalizationExtension.NullText;
        return string.Format(CultureInfo.InvariantCulture, "\"{0}\"", text);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (m_Bar == null) return;
        m_BarTime = (m_BarTime + realElapseSeconds) % BarCycleSeconds;
        m_Bar.fillAmount = m_BarTime / BarCycleSeconds;
    }
}
