using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>What the leaders' cards and rows share: the skill tiles, the limit caption and the factories a leader may run.</summary>
public static class LeaderCardParts
{
    /// <summary>One skill tile per skill, in the leader's order.</summary>
    public static void ShowSkills(BaseContainer? container, IReadOnlyList<LeaderSkill> skills)
    {
        if (container == null)
            return;
        container.ReSize(skills.Count);
        for (int i = 0; i < skills.Count; i++)
            (container[i] as SkillBar)?.InitData(skills[i]);
    }

    /// <summary>The head of a leader's card or row: its name and its portrait in the look asked for ("b" or "c").</summary>
    public static void ShowHead(Leader l, Text? name, Image? portrait, string look)
    {
        if (name != null)
            name.text = l.Name;
        if (portrait != null)
            portrait.sprite = l.GetIcon(look);
    }

    /// <summary>"Only runs: ..." with the listed factories, or "Runs any factory".</summary>
    public static string LimitText(Leader l) =>
        l.HasFactoryLimit ? Feedback.Format("leaderui.HaveLimit", l.GetLimitedFactories(" / ")) : Feedback.Text("leaderui.NotLimit");

    /// <summary>The factories the leader is limited to: its list, or else its country's factories of its type.</summary>
    public static List<Factory> LimitedFactories(Leader l)
    {
        var list = new List<Factory>();
        if (l.factoryIds is { Length: > 0 } ids)
        {
            foreach (int id in ids)
            {
                if (Sample.ItemManager?.Get(id) is Factory f && !list.Contains(f))
                    list.Add(f);
            }
            return list;
        }
        if (l.factoryTypeId <= 0)
            return list;
        IReadOnlyList<Factory> factories = Sample.ItemManager?.Get<Country>(l.countryId)?.Factories
            ?? (IReadOnlyList<Factory>?)Sample.ItemManager?.GetListAll<Factory>() ?? [];
        foreach (Factory f in factories)
        {
            if (f.typeId == l.factoryTypeId && !list.Contains(f))
                list.Add(f);
        }
        return list;
    }

    /// <summary>The names of <see cref="LimitedFactories"/>, each name once, joined by " / ".</summary>
    public static string LimitedFactoryNames(Leader l)
    {
        var names = new List<string>();
        foreach (Factory f in LimitedFactories(l))
        {
            if (!names.Contains(f.Name))
                names.Add(f.Name);
        }
        return string.Join(" / ", names);
    }

    /// <summary>A centred row of skill tiles (template row "bar_0") in a box of that size, laid out in a column.</summary>
    public static BaseContainer SkillRow(GameObject parent, string name, Vector2 size, TextAnchor align = TextAnchor.MiddleCenter)
    {
        RectTransform skills = UiKit.Box(parent, name, size);
        skills.gameObject.AddComponent<LayoutElement>().preferredHeight = size.Y;
        var row = skills.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 8;
        row.childAlignment = align;
        BaseContainer container = skills.gameObject.AddComponent<BaseContainer>();
        SkillBar.Build(skills.gameObject, BaseContainer.NAME + "0");
        return container;
    }

    /// <summary>A label of a fixed size in a column (the width of the card's body by default).</summary>
    public static Text ColumnLabel(GameObject parent, string name, float height, int size = UiKit.BodySize, Color? color = null, string? key = null, float width = 520)
    {
        Text t = UiKit.Label(parent, name, string.Empty, size, color, key: key);
        t.rectTransform.sizeDelta = new Vector2(width, height);
        t.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return t;
    }

    /// <summary>
    /// The body of a dialog about one thing and its list: a head row of <paramref name="head"/>'s size with the picture
    /// (<paramref name="picture"/> in size, centred at <paramref name="pictureX"/>) and the name beside it, then a
    /// scrolled column of <paramref name="rows"/>' size whose rows a <see cref="BaseContainer"/> holds. The caller builds
    /// the template row "bar_0" into the returned container.
    /// </summary>
    public static BaseContainer HeadAndRows(GameObject body, string headName, Vector2 head, string pictureName, Vector2 picture,
        float pictureX, Vector2 name, float nameX, Vector2 rows, out Image pictureImage, out Text nameText)
    {
        RectTransform top = UiKit.Box(body, headName, head);
        top.gameObject.AddComponent<LayoutElement>().preferredHeight = head.Y;
        pictureImage = BuildingUi.Icon(top.gameObject, pictureName, picture, new Vector2(pictureX, 0));
        nameText = BuildingUi.Label(top.gameObject, "Name", name, new Vector2(nameX, 0), string.Empty, UiKit.AmountSize, Palette.Text, TextAnchor.MiddleLeft);
        RectTransform view = UiKit.Box(body, "Rows", rows);
        view.gameObject.AddComponent<LayoutElement>().preferredHeight = rows.Y;
        (_, RectTransform content) = UiKit.ScrollColumn(view, 8, new RectOffset(6, 6, 4, 4));
        return content.gameObject.AddComponent<BaseContainer>();
    }
}
