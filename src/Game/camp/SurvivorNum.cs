/*
 * Counts the camp NPCs whose group equals m_Type and writes the total into m_Text, each time the
 * component is enabled and whenever Refresh is called.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A sign over a camp station: how many NPCs work in its group. Rewritten only when the count changes.</summary>
public class SurvivorNum : Behaviour
{
    public CampGroup m_Type;
    public Text? m_Text;

    static readonly string[] s_Numbers = MakeNumbers(64);
    /// <summary>
    /// No count equals -1, so the first Refresh writes the text even for zero NPCs.
    /// </summary>
    int m_Shown = -1;

    static string[] MakeNumbers(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var camp = Game.DataModule?.GetDataModule<CampDataModule>();
        if (camp == null || m_Text == null) return;
        int count = 0;
        foreach (var npc in camp.GetAllNpcInCamp()) if (npc.Group == m_Type) count++;
        if (count == m_Shown) return;
        m_Shown = count;
        // Counts 0 to 63 reuse the shared strings; 64 and up are formatted here.
        m_Text.text = count < s_Numbers.Length ? s_Numbers[count] : count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
