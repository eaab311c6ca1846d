using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The callers' names for the services the modules and the drop helpers reach; each forwards to <see cref="GameServices"/>.</summary>
public static partial class Tools
{
    public const MainFightFormType HudChangeTeamMate = MainFightFormType.ChangeTeamMate;
    public const MainFightFormType HudGetTeamMate = MainFightFormType.GetTeamMate;
    public const int FightTipBagFull = 12;

    /// <summary>The localised text of a text id; ids of 0 or less give "null".</summary>
    public static string GetText(int id) => id <= 0 ? LocalizationExtension.NullText : GameServices.Texts.GetText(id);

    internal static long CurrentDay => GameServices.Clock.CurrentDay;

    /// <summary>Fills a pick-up copy that has been placed: its record, its landing place and whether it jumps there.</summary>
    internal static void SetupPickable(GameObject copy, ItemData data, System.Numerics.Vector3 to, bool jump)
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

/// <summary>A level's item spawn point: the next place for an item it fills.</summary>
public interface IItemSpawnPoint
{
    System.Numerics.Vector3 RandomPosition { get; }
}

/// <summary>Places a pick-up under the parent: a pooled copy of its template, or a new one loaded at priority 50.</summary>
public sealed class ResourcePickupFactory : IPickupFactory
{
    public void Create(in PickupRequest request) => PickupPool.Create(request);
}
