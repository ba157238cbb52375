namespace Veltaro.Orders.Components;

/// <summary>The wanted products of the selected order, one row each; rows are kept and reused, extra rows hidden.</summary>
public sealed class OrderRequirements : Component
{
    public OrderRequirementItem? itemPrefab;
    [NotAuthored]
    public List<OrderRequirementItem> gameItems = new();

    public void Init(Order order)
    {
        int i = 0;
        if (itemPrefab != null)
        {
            foreach (ProductAmount want in order.items)
            {
                OrderRequirementItem row;
                if (i < gameItems.Count)
                {
                    row = gameItems[i];
                }
                else
                {
                    row = EngineCore.Instantiate(itemPrefab, gameObject);
                    row.gameObject.name = "Item" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    gameItems.Add(row);
                }
                row.gameObject.SetActive(true);
                row.Init(want.Product, want.amount, order);
                i++;
            }
        }
        for (; i < gameItems.Count; i++)
            gameItems[i].gameObject.SetActive(false);
    }

    public void Clear()
    {
        foreach (OrderRequirementItem row in gameItems)
            row.gameObject.SetActive(false);
    }

    /// <summary>Shown again: every row rewrites its product's name (the language may have changed).</summary>
    protected override void OnEnable()
    {
        foreach (OrderRequirementItem row in gameItems)
            row.RefreshName();
    }

    public static OrderRequirements Build(GameObject parent, string name, Vector2 size)
    {
        RectTransform rt = UiKit.Box(parent, name, size);
        var column = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 8;
        column.childAlignment = TextAnchor.UpperCenter;
        column.childControlWidth = false;
        column.childControlHeight = true; // the rows' own heights; the list fits them, so what follows moves up
        column.childForceExpandWidth = false;
        column.childForceExpandHeight = false;
        rt.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        OrderRequirements list = rt.gameObject.AddComponent<OrderRequirements>();
        // the row template sits outside the list, so the list's children are only its rows
        RectTransform holder = UiKit.Box(parent, name + "Template", Vector2.Zero);
        holder.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        list.itemPrefab = OrderRequirementItem.Build(holder.gameObject, "Item", size.X);
        holder.gameObject.SetActive(false);
        return list;
    }
}
