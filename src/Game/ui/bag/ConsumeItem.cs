using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The count label of a bag or depository stack; a press selects the stack in its panel.</summary>
public class ConsumeItem : Behaviour, IPointerDownHandler
{
    public ItemData? item;
    public Text? text;
    public BagController? bag;
    public DepositoryController? depository;

    int m_Shown = int.MinValue;

    protected override void Start()
    {
        item = GetComponent<ItemObject>()?.item;
        if (transform.childCount > 2 && transform.GetChild(2).childCount > 0) text = transform.GetChild(2).GetChild(0).GetComponent<Text>();
    }

    protected override void Update()
    {
        if (text == null || item == null || item.Count == m_Shown) return;
        if (item.Table?.ItemType == (int)ItemType.Weapon) return;
        // Rewritten only when the count changes, so a steady frame makes no text.
        m_Shown = item.Count;
        text.text = item.Count.ToString(CultureInfo.InvariantCulture);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        item = GetComponent<ItemObject>()?.item ?? item;
        if (item == null) return;
        switch (item.State)
        {
            case ItemState.InDepository:
                depository = GetComponentInParent<DepositoryController>();
                if (depository != null) depository.CurrentSelectItem = this;
                break;
            case ItemState.InBag:
                bag = GetComponentInParent<BagController>();
                if (bag != null) bag.CurrentSelectItem = this;
                break;
        }
    }

    /// <summary>A selection has no look of its own.</summary>
    public void SetSelected(bool selected) { }

    /// <summary>A selected stack is not used by tapping.</summary>
    public void ConsumeIt() { }
}
