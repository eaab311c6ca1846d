namespace Ashveil;

/// <summary>Holds the stack record of an item widget: the very record of the saved bag or depository.</summary>
public class ItemObject : Behaviour
{
    public ItemData? item;
}
