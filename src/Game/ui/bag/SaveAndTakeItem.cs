using Ashveil.Engine;

namespace Ashveil;

/// <summary>The move button of a stack on the camp screen: a depository stack goes into the bag, a bag stack into the depository.</summary>
public class SaveAndTakeItem : Behaviour, IPointerClickHandler
{
    public ItemObject? obj;
    public BagController? bag;
    public DepositoryController? depository;

    public void OnPointerClick(PointerEventData eventData)
    {
        obj ??= GetComponentInParent<ItemObject>();
        var stack = obj?.item;
        if (obj == null || stack == null) return;
        switch (stack.State)
        {
            case ItemState.InDepository:
                depository = obj.GetComponentInParent<DepositoryController>();
                depository?.Take(obj);
                break;
            case ItemState.InBag:
                bag = obj.GetComponentInParent<BagController>();
                bag?.Save(obj);
                break;
        }
    }
}
