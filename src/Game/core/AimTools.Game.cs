using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

public static partial class AimTools
{
    public const int GameTipBase = 9000000;
    public const string GetItemTipsFormat = "<color=white>{0}</color><color=red>{1}</color> <color=red>+{2}</color>";

    /// <summary>Hides the entity now when it exists; otherwise marks it so that it is hidden the moment it appears.</summary>
    public static bool HideEntity(int id)
    {
        var entities = Game.Entity;
        if (entities == null) return false;
        if (entities.HasEntity(id))
        {
            entities.HideEntity(id);
            return true;
        }
        // Still loading: marked, and hidden the moment it appears. One already gone is not: its id never comes
        // back, and its mark would be kept for the rest of the run.
        if (entities.IsLoadingEntity(id)) GamePlayManager.Instance.HideEntity(id);
        return false;
    }

    public static void SafeUnsubscribe(int id, EventHandler<GameEventArgs> handler)
    {
        var events = Game.Event;
        if (events != null && events.Check(id, handler)) events.Unsubscribe(id, handler);
    }

    public static string GetGameTxt(int tipsId)
        => Game.Localization != null ? Game.Localization.GetInfoById(tipsId + GameTipBase) : LocalizationExtension.NullText;

    public static void ShowFightTips(int tipsId) => GameServices.Toasts.FightTip(tipsId);

    public static void ShowGetItemTips(int id, int count, object? sender)
    {
        var item = Game.DataTable?.GetDataTable<DataTable_Item>()?.GetDataRow(id);
        string name = item != null && Game.Localization != null ? Game.Localization.GetInfoById(item.ItemName) : LocalizationExtension.NullText;
        GameServices.Toasts.Tip(sender, string.Format(System.Globalization.CultureInfo.InvariantCulture, GetItemTipsFormat, GetGameTxt(11), name, count));
    }

    /// <summary>Closes every open form whose Form row says it belongs to the scene being left.</summary>
    public static void CloseLastSceneForm()
    {
        var ui = Game.UI;
        var forms = Game.DataTable?.GetDataTable<DataTable_Form>();
        if (ui == null || forms == null) return;
        foreach (var row in forms)
        {
            if (!row.CloseChangeScene) continue;
            var form = UIExtension.GetUIForm(ui, row.Id);
            if (form != null) ui.CloseUIForm(form);
        }
    }
}
