namespace Veltaro.UI.Components;

/// <summary>
/// Lists what a reward contains, one row per part in a fixed order (coins, tech points, contracts, money, the
/// order, each prop, each leader), with amounts such as +1.5K or x3. Rows are pooled: a new listing reuses and
/// renames them from 0 and hides the rest; the row template is never one of them. Re-enabled, the grid lists its
/// last reward again so amounts and icons are current.
/// </summary>
public sealed class RewardGrid : DisplayObject
{
    /// <summary>The row template; without it nothing is listed. Kept hidden, never used as a row.</summary>
    public RewardItemBar? rewardItemPrefab;

    /// <summary>Amounts get "+" or "x" in front.</summary>
    public bool countPrefix = true;

    /// <summary>The money row hangs at the right edge, outside the layout (task-style grids).</summary>
    public bool isUseTask;

    /// <summary>The reward last listed.</summary>
    public Reward? targetReward;

    /// <summary>Prefix of the row names.</summary>
    public string headName = "reward_";

    /// <summary>Rows of the last listing; also the next row's number.</summary>
    public int rewardIndex;

    /// <summary>Every row made so far, in number order (the shown ones first).</summary>
    public List<RewardItemBar> rows = new();

    private bool _listing;

    /// <summary>The shown rows, in order.</summary>
    public IEnumerable<RewardItemBar> ShownRows => rows.Take(rewardIndex);

    protected override void OnEnable()
    {
        if (targetReward != null && !_listing)
            Init(targetReward);
    }

    /// <summary>Lists the reward (see the class summary).</summary>
    public void Init(Reward reward)
    {
        if (rewardItemPrefab == null)
            return;
        _listing = true;
        try
        {
            Clear();
            targetReward = reward;
            if (reward != null)
                List(reward);
        }
        finally
        {
            _listing = false;
        }
    }

    /// <summary>Hides every row; <see cref="targetReward"/> stays.</summary>
    public void Clear()
    {
        foreach (RewardItemBar row in rows)
        {
            if (row.IsAlive)
                row.gameObject.SetActive(false);
        }
        rows.RemoveAll(r => !r.IsAlive);
        rewardIndex = 0;
    }

    private string P => countPrefix ? "+" : string.Empty;

    private string X => countPrefix ? "x" : string.Empty;

    private void List(Reward reward)
    {
        if (reward.coinsValue > 0)
        {
            CreateRewardItemBar(ResManager.spriteCoinsBig ?? ResManager.spriteCoins, Feedback.Text("lbl.Coins"), P + reward.coinsValue.Symbolize(2),
                Feedback.Text("lbl.CoinsInfo"), Feedback.Text("lbl.CoinsGetInfo"), null);
        }
        if (reward.techValue > 0)
        {
            CreateRewardItemBar(ResManager.spriteTechValue, Feedback.Text("lbl.TechValue"), P + reward.techValue.Symbolize(2),
                Feedback.Text("lbl.TechValueInfo"), Feedback.Text("lbl.TechValueGetInfo"), null);
        }
        if (reward.contracts > 0)
        {
            CreateRewardItemBar(ResManager.spriteContract, Feedback.Text("lbl.LeaderContract"), X + reward.contracts.Symbolize(2),
                Feedback.Text("lbl.LeaderContractInfo"), Feedback.Text("lbl.LeaderContractGetInfo"), null);
        }
        if (reward.moneyValue is { value.Sign: > 0 } mv && Sample.ItemManager?.Get<Money>(mv.moneyId) is { } money)
        {
            string count = P + mv.value.Symbolize(2);
            string getInfo = Feedback.Text("lbl.MoneyGetInfo");
            if (isUseTask)
                CreateMoneyItemBar(money.GetIcon(), money.Name, count, money.Description, getInfo);
            else
                CreateRewardItemBar(money.GetIcon(), money.Name, count, money.Description, getInfo, null);
        }
        if (reward.orderId > 0 && RewardHooks.orders is { } orders && orders.Exists(reward.orderId))
        {
            int quality = orders.QualityOf(reward.orderId);
            string currency = Sample.ItemManager?.GetSelected<Country>()?.Money?.Name ?? string.Empty;
            CreateRewardItemBar(ResManager.GetQualityOrderSprite(quality), Feedback.Text("lbl.Order"), X + "1",
                Feedback.Text("lbl.OrderQuality" + quality.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                Feedback.Format("lbl.OrderGetInfo", currency), null);
        }
        foreach (PropsAmount entry in reward.props ?? [])
        {
            if (entry == null || entry.amount <= 0 || entry.Props is not { } prop)
                continue;
            CreateRewardItemBar(prop.GetIcon(), Feedback.Text("lbl.Props"), X + entry.amount.ToString(System.Globalization.CultureInfo.InvariantCulture),
                prop.Description, Feedback.Text("lbl.PropGetInfo"), null);
        }
        SampleFactory? samples = Sample.ItemManager;
        foreach (int id in reward.leaderIds ?? [])
        {
            if (samples?.Get<LeaderTemplate>(id) is not { } template)
                continue;
            Leader leader = template.Create(samples.GetListAll<LeaderSkill>(), samples.GetSelected<Country>()?.sid ?? 0);
            RewardItemBar row = CreateRewardItemBar(template.GetIcon("c"), Feedback.Text("lbl.Leader"), X + "1",
                template.Description, Feedback.Text("lbl.LeaderGetInfo"), leader);
            row.rewardItem!.leaderTemplate = template;
        }
    }

    /// <summary>One row in the flow of the list, named <see cref="headName"/> + its number.</summary>
    public RewardItemBar CreateRewardItemBar(Sprite? icon, string name, string count, string info, string infoTwo, Leader? leader)
    {
        RewardItemBar row = NextRow();
        if (row.GetComponent<LayoutElement>() is { } element)
            element.ignoreLayout = false;
        RectTransform template = rewardItemPrefab!.Rect();
        RectTransform r = row.Rect();
        r.anchorMin = template.anchorMin;
        r.anchorMax = template.anchorMax;
        r.pivot = template.pivot;
        r.sizeDelta = template.sizeDelta;
        return Fill(row, icon, name, count, info, infoTwo, leader);
    }

    /// <summary>A money row outside the list's layout, at the grid's right edge, vertically centred.</summary>
    public RewardItemBar CreateMoneyItemBar(Sprite? icon, string name, string count, string info, string infoTwo)
    {
        RewardItemBar row = NextRow();
        LayoutElement element = row.GetComponent<LayoutElement>() ?? row.gameObject.AddComponent<LayoutElement>();
        element.ignoreLayout = true;
        RectTransform r = row.Rect();
        r.anchorMin = r.anchorMax = new Vector2(1, 0.5f);
        r.pivot = new Vector2(1, 0.5f);
        r.sizeDelta = rewardItemPrefab!.Rect().sizeDelta;
        r.anchoredPosition = Vector2.Zero;
        return Fill(row, icon, name, count, info, infoTwo, null);
    }

    private RewardItemBar NextRow()
    {
        RewardItemBar row;
        if (rewardIndex < rows.Count)
        {
            row = rows[rewardIndex];
        }
        else
        {
            row = EngineCore.Instantiate(rewardItemPrefab!, gameObject);
            rows.Add(row);
        }
        row.gameObject.name = headName + rewardIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        row.transform.SetAsLastSibling();
        row.Rect().localScale = Vector3.One;
        row.gameObject.SetActive(true);
        return row;
    }

    private RewardItemBar Fill(RewardItemBar row, Sprite? icon, string name, string count, string info, string infoTwo, Leader? leader)
    {
        row.Init(new RewardItem(icon, name, info, infoTwo, count) { leader = leader });
        row.Rerfresh();
        rewardIndex++;
        return row;
    }

    /// <summary>
    /// A grid on <paramref name="parent"/>: a centred row of tiles with the hidden row template under it. The caller
    /// places and sizes it.
    /// </summary>
    public static RewardGrid Build(GameObject parent, string name, Vector2 size)
    {
        RectTransform box = UiKit.Box(parent, name, size);
        Layouts.Row(box.gameObject, 10, TextAnchor.MiddleCenter);
        RewardGrid grid = box.gameObject.AddComponent<RewardGrid>();
        RewardItemBar template = RewardItemBar.Build(box.gameObject, "RowTemplate");
        template.gameObject.SetActive(false);
        grid.rewardItemPrefab = template;
        return grid;
    }
}
