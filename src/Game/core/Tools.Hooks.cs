using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The modules and the drop helpers reach the HUD, the forms, the fight controller and the level's pick-ups
/// through these hooks; the owners of those services set them at start-up. Unset, each one does nothing
/// (texts fall back to the Language row's English column).
/// </summary>
public static partial class Tools
{
    /// <summary>The localised text of a Language row id (the localisation component's when unset).</summary>
    public static Func<int, string>? TextProvider { get; set; }

    /// <summary>Shows a fight tip by tip id (a toast of the tip's game text).</summary>
    public static Action<int>? FightTipsShower { get; set; } = DefaultFightTips;

    /// <summary>Fires a tip toast with a literal text (queued, no sender).</summary>
    public static Action<string>? TipsToastShower { get; set; } = DefaultTipsToast;

    /// <summary>Fires a notice toast with a literal text (queued, no sender).</summary>
    public static Action<string>? NoticeToastShower { get; set; } = DefaultNoticeToast;

    /// <summary>Opens the confirm dialog: message, dialog type (0 yes/no, 1 yes, 2 three), yes and no callbacks.</summary>
    public static Action<string, int, Action?, Action?>? ConfirmShower { get; set; } = DefaultConfirm;

    /// <summary>Sends a command of the given type to the fight HUD at once (sender, command type).</summary>
    public static Action<object?, int>? HudCommandSender { get; set; } = DefaultHudCommand;

    /// <summary>Whether the running fight is a road run; none outside fights.</summary>
    public static Func<bool?>? FightIsRunProvider { get; set; } = DefaultFightIsRun;

    /// <summary>The root of the current fight scene piece, under which stray pick-ups are put.</summary>
    public static Func<Transform?>? FightSceneRootProvider { get; set; }

    /// <summary>The current day number of the day clock (the clock's seconds / 86400 when unset).</summary>
    public static Func<long>? CurrentDayProvider { get; set; }

    /// <summary>Fills a pick-up copy that has been placed: its record, its landing place and whether it jumps there.</summary>
    public static Action<GameObject, ItemData, System.Numerics.Vector3, bool>? PickableSetup { get; set; } = DefaultPickableSetup;

    /// <summary>Makes the pick-ups of the drop helpers; the default loads the template and places a copy.</summary>
    public static IPickupFactory PickupFactory { get; set; } = new ResourcePickupFactory();

    /// <summary>Puts every hook back to the game's own services.</summary>
    public static void ResetServiceHooks()
    {
        TextProvider = null;
        FightTipsShower = DefaultFightTips;
        TipsToastShower = DefaultTipsToast;
        NoticeToastShower = DefaultNoticeToast;
        ConfirmShower = DefaultConfirm;
        HudCommandSender = DefaultHudCommand;
        FightIsRunProvider = DefaultFightIsRun;
        FightSceneRootProvider = null;
        CurrentDayProvider = null;
        PickableSetup = DefaultPickableSetup;
        PickupFactory = new ResourcePickupFactory();
    }

    static void DefaultFightTips(int tipsId) => AimTools.ShowFightTips(tipsId);
    static void DefaultTipsToast(string text) => AimTools.TextToast?.Invoke(null, text);
    static void DefaultConfirm(string info, int type, Action? onYes, Action? onNo)
        => ShowConfirm(new ConfirmFormInfo { InfoStr = info, Type = (ConfirmFormType)type, OnYesClick = onYes, OnNoClick = onNo });
    static void DefaultNoticeToast(string text) => GameEvents.Fire(null, ToastEventArgs.CreateNotice(text));
    /// <summary>Delivered before returning; the record is the sender's to give back to the pool.</summary>
    static void DefaultHudCommand(object? sender, int type)
    {
        var e = MainFightFormEventArgs.Create((MainFightFormType)type);
        GameEvents.FireNow(sender, e);
        ReferencePool.Release(e);
    }

    static bool? DefaultFightIsRun() => FightGameController.Instance?.IsRun();

    static void DefaultPickableSetup(GameObject copy, ItemData data, System.Numerics.Vector3 to, bool jump)
    {
        var pickable = copy.GetComponent<Pickable>();
        if (pickable == null)
        {
            Log.Error("Pick-up template {0} has no pick-up component.", copy.name);
            return;
        }
        pickable.ItemData = data;
        pickable.To = to;
        pickable.Jump = jump;
    }

    // HUD command types sent by the modules.
    public const int HudChangeTeamMate = 26;
    public const int HudGetTeamMate = 36;
    public const int FightTipBagFull = 12;

    /// <summary>The localised text of a text id; ids of 0 or less give "null".</summary>
    public static string GetText(int id)
    {
        if (id <= 0) return "null";
        if (TextProvider != null) return TextProvider(id);
        var localization = GameEntry.GetComponent<LocalizationComponent>();
        if (localization != null) return localization.GetInfoById(id);
        var row = DataRows.Get<DataTable_Language>(id);
        return row != null ? row.English : id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    internal static long CurrentDay => CurrentDayProvider?.Invoke() ?? GlobalTime.Instance.CurrentTime / 86400;
}

/// <summary>One pick-up to make: what it holds, where it appears and where it lands.</summary>
public readonly struct PickupRequest
{
    /// <summary>Template name (the Item row's PickupItem).</summary>
    public readonly string TemplateName;
    public readonly ItemData Data;
    public readonly System.Numerics.Vector3 Position;
    public readonly System.Numerics.Vector3 To;
    public readonly bool Jump;
    public readonly Transform? Parent;

    public PickupRequest(string templateName, ItemData data, System.Numerics.Vector3 position, System.Numerics.Vector3 to, bool jump, Transform? parent)
    {
        TemplateName = templateName;
        Data = data;
        Position = position;
        To = to;
        Jump = jump;
        Parent = parent;
    }

    /// <summary>"Assets/Res/Entity/Pickable/{name}.prefab".</summary>
    public string AssetPath => AssetUtility.EntityPath(TemplateName, EntityType.Pickable);
}

public interface IPickupFactory
{
    void Create(in PickupRequest request);
}

/// <summary>A level's item spawn point: the next place for an item it fills.</summary>
public interface IItemSpawnPoint
{
    System.Numerics.Vector3 RandomPosition { get; }
}

/// <summary>Loads the pick-up template at priority 50 and places a copy under the parent.</summary>
public sealed class ResourcePickupFactory : IPickupFactory
{
    const int LoadPriority = 50;

    public void Create(in PickupRequest request)
    {
        var resource = GameEntry.GetComponent<ResourceComponent>();
        string path = request.AssetPath;
        if (resource == null)
        {
            Log.Error("not this search path {0}", path);
            return;
        }
        var r = request;
        resource.LoadAsset(path, LoadPriority, new LoadAssetCallbacks(
            (_, asset, _, _) =>
            {
                var copy = ResourceComponent.Backend.Instantiate(asset, r.Parent);
                if (copy == null) { Log.Error("not this search path {0}", path); return; }
                copy.transform.position = r.Position;
                Tools.PickableSetup?.Invoke(copy, r.Data, r.To, r.Jump);
            },
            (_, _, _) => Log.Error("not this search path {0}", path)));
    }
}
